using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// A laid road with a run under way, so its traffic drives at its own speeds (not the title road's) and draws
/// from the seeded streams, and the search for a section of it ahead.
/// </summary>
internal static class TrafficRun
{
    public static void Begin(int seed)
    {
        TrafficSpawner.onGetSeed = null;
        TrafficSpawner.onSetSeed = null;
        GameManager.gameStarted = true;
        RandomStreams.Seed(seed);
    }

    public static void End()
    {
        GameManager.gameStarted = false;
        RandomStreams.Seed(null);
    }

    /// <summary>Moves the body on by <paramref name="step"/> a frame until a laid section is <paramref name="wanted"/>; null when none comes.</summary>
    public static WorldSection? Find(WorldBuilder builder, Transform body, float step, Func<WorldSection, bool> wanted)
    {
        WorldSection? found = null;
        for (int frame = 0; frame < 20000 && found is null; frame++)
        {
            body.position += new Vector3(0f, 0f, step);
            Runtime.Frame(AppFixture.Step);
            builder.ForEachActiveSection(s =>
            {
                if (found is null && wanted(s)) found = s;
            });
        }
        return found;
    }
}
