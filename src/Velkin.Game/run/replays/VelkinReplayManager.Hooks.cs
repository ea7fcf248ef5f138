/*
 * Crash effects repeat from two recorded values: a start index and a list of pickup ids read
 * through a cursor. A race takes both from the ghost and copies them into the current record,
 * which therefore holds them for its own re-run. Watching reads them back from the current record.
 */
using Velkin.Game.Base;
using Velkin.Game.Replay;

namespace Velkin.Game.Run.Replays;

/// <summary>Answers the crash-effect hooks from the records so a re-run repeats its crash effects, and notes the rest.</summary>
public partial class VelkinReplayManager
{
    private static bool racing => ChallengingReplay() || bChallengeNext;

    private static bool watching => PlayingReplay() || bReplayNext;

    public static void HandleGetSeedForCrashEffectPickup(ref int seed, int range)
    {
        if (instance is not { } m || m.currentRecord is not { } current) return;
        // In any other state the stored index stands, so a watched run gets the one it was
        // recorded with.
        if (state == State.Recording) current.CrashEffectPickupStartIter = range > 0 ? RandomStreams.Of(RandomStream.Pickups).Range(0, range) : 0;
        else if (state == State.Challenging && m.ghostRecord is { } ghost) current.CrashEffectPickupStartIter = ghost.CrashEffectPickupStartIter;
        seed = current.CrashEffectPickupStartIter;
    }

    public static int HandleGetReplayCrashEffect()
    {
        if (instance is not { } m) return -1;
        if (racing && m.ghostRecord is { } ghost)
        {
            int v = ghost.GetNextCrashEffectPickup();
            // The -1 of an exhausted ghost list is returned but not stored, keeping the copied
            // list to recorded ids.
            if (v >= 0) m.currentRecord?.AddCrashEffectPickup(v);
            return v;
        }
        if (watching && m.currentRecord is { } current) return current.GetNextCrashEffectPickup();
        return -1;
    }

    public static void AddCrashEffectPickupToCurrent(int id) => instance?.currentRecord?.AddCrashEffectPickup(id);

    /// <summary>The first rest of the torso in a recorded run, in replay time.</summary>
    public static void NotifyOnRested()
    {
        if (state is not (State.Recording or State.Challenging) || instance?.currentRecord is not { } current) return;
        // The field starts at -1, so a rest at 12.5 blocks a later one at 14.
        if (current.torsoRestedTimestamp < 0f) current.torsoRestedTimestamp = current.elapsedTime;
    }

    private static void SubscribeHooks(bool on)
    {
        if (on)
        {
        }
        else
        {
        }
    }
}
