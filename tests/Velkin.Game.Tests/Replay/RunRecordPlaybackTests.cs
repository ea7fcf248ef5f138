/*
 * Records runs against a hand-stepped clock and plays them back through callbacks, without any
 * engine objects. RecordedBody produces a finished record with vehicle and ragdoll data; tests
 * save it to memory, load it into a second record, start that and step the clock while collecting
 * what the callbacks receive. Other tests cover frame interpolation, the seed and pickup
 * sequences, and the timing of claimed pickups. Playback times count from Start, so one clock can
 * serve recording and playback without being set back.
 */
using Velkin.Game.Replay;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Tests.Replay;

public class RunRecordPlaybackTests
{
    /// <summary>
    /// Records a body moving 2 units every 0.1 s, which matches its stated velocity of 20. The list
    /// gathers each pose as the recorder asks for it, so its last element is the last pose handed
    /// over.
    /// </summary>
    private static (VelkinReplay record, List<RigidBodyRecordingStream.Pose> truth) RecordedBody(ManualClock clock, int frames)
    {
        var r = new VelkinReplay(clock);
        var truth = new List<RigidBodyRecordingStream.Pose>();
        var body = r.CreateVehicleRecorder(frames);
        var rag = r.CreateRagdollRecorder(frames);
        r.CreateSteeringRecorder(frames);
        // Captured by the callbacks below, which therefore answer for whichever frame the loop has
        // reached.
        int k = 0;
        body.onGetPose = () =>
        {
            var p = new RigidBodyRecordingStream.Pose(new Vector3(k * 2f, 1f, 0f), Quaternion.CreateFromYawPitchRoll(k * 0.1f, 0f, 0f),
                new Vector3(20f, 0f, 0f), new Vector3(0f, 1f, 0f));
            truth.Add(p);
            return p;
        };
        rag.onGetFrame = () => new RagdollRecordingStream.RagdollFrame(new Vector3(k, 2f, 0f), Vector3.UnitX,
            [new RagdollRecordingStream.Limb(Quaternion.Identity, Vector3.UnitY)]);
        rag.onGetLimbVelocities = () => [new Vector3(3f, 4f, 0f)];
        r.state = BaseReplay.State.RECORDING;
        r.Start(0f);
        r.ActivateVehicleRecorder();
        for (k = 0; k < frames; k++)
        {
            // The ragdoll joins halfway: with 20 frames it starts at k = 10, while the vehicle
            // recorder keeps running.
            if (k == frames / 2) r.ActivateRagdollRecorder();
            // The clock moves before the frame is taken, so the first frame lies 0.1 s after the
            // start.
            clock.Step(0.1f);
            r.RecordFrame();
        }
        r.DeactivateRagdollRecorder();
        r.DeactivateVehicleRecorder();
        r.Stop();
        return (r, truth);
    }

    [Fact]
    public void A_watched_replay_reproduces_the_recorded_poses_and_hands_back_the_last_velocities()
    {
        var clock = new ManualClock();
        (VelkinReplay original, var truth) = RecordedBody(clock, 20);
        var loaded = new VelkinReplay(clock);
        Assert.True(loaded.LoadDataFromMemory(original.SaveDataToMemory()!, false));
        var played = new List<RigidBodyRecordingStream.Pose>();
        (Vector3 v, Vector3 w)? handedBack = null;
        int ragdollStarts = 0;
        Vector3[]? limbFinals = null;
        loaded.vehicleRecorder!.onSetPose = played.Add;
        loaded.vehicleRecorder.onReturnPhysics = (v, w) => handedBack = (v, w);
        loaded.ragdollRecorder!.OnStartedPlayback = () => ragdollStarts++;
        loaded.ragdollRecorder.onReturnPhysics = f => limbFinals = f.ToArray();
        loaded.applyClaimedPickup = (_, _) => { };
        loaded.onTorsoRested = () => { };
        loaded.state = BaseReplay.State.PLAYBACK;
        loaded.Start(0f);
        // 80 steps of 0.05 s make 4 s, twice the recorded 2 s, so playback surely reaches its end
        // and hands back the physics. The step is half the recording's, so poses between recorded
        // frames are needed too.
        for (int i = 0; i < 80; i++)
        {
            clock.Step(0.05f);
            loaded.Update();
        }
        Assert.NotEmpty(played);
        foreach (var p in played)
        {
            // Every played pose lies on the recorded straight line within the codec's quantisation.
            Assert.InRange(p.position.Y, 0.95f, 1.05f);
            // The last recorded k is 19, so X runs from 0 to 38, with 0.1 allowed at either end.
            Assert.InRange(p.position.X, -0.1f, 2f * 19 + 0.1f);
        }
        Assert.True(Vector3.Distance(truth[^1].position, played[^1].position) < 0.05f);
        Assert.NotNull(handedBack);
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 0f), handedBack!.Value.v) < 0.05f);
        Assert.Equal(1, ragdollStarts);
        Assert.NotNull(limbFinals);
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 0f), limbFinals![0]) < 0.01f);
    }

    [Fact]
    public void A_fraction_past_the_next_frame_holds_that_frame()
    {
        var s = new RigidBodyRecordingStream(2);
        RigidBodyRecordingStream.Pose? got = null;
        s.onSetPose = p => got = p;
        var a = new RigidBodyRecordingStream.RigidBodyFrame(new(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.Zero));
        var b = new RigidBodyRecordingStream.RigidBodyFrame(new(Vector3.One, Quaternion.Identity, Vector3.UnitX, Vector3.Zero));
        // Fraction 1.7 is held at the second frame and -0.5 at the first; extrapolating would have
        // given 1.7 and -0.5 on each axis.
        s.Interpolate(a, b, 1.7f, 0.1f);
        Assert.Equal(Vector3.One, got!.Value.position);
        s.Interpolate(a, b, -0.5f, 0.1f);
        Assert.Equal(Vector3.Zero, got!.Value.position);
    }

    [Fact]
    public void Sequences_answer_in_order_then_minus_one_and_a_reset_replays_them()
    {
        var r = new VelkinReplay(new ManualClock());
        r.AddTrafficSeed(5);
        r.AddTrafficSeed(8);
        r.AddCrashEffectPickup(2);
        // Reset moves the reading positions back to the start but keeps the added values, so it
        // can be repeated after the sequences have run out.
        r.Reset();
        Assert.Equal([5, 8, -1, -1], new[] { r.GetNextTrafficSeed(), r.GetNextTrafficSeed(), r.GetNextTrafficSeed(), r.GetNextTrafficSeed() });
        Assert.Equal([2, -1], new[] { r.GetNextCrashEffectPickup(), r.GetNextCrashEffectPickup() });
        Assert.Equal(-1, r.GetNextPickup());
        r.Reset();
        Assert.Equal(5, r.GetNextTrafficSeed());
    }

    [Fact]
    public void Claimed_pickups_due_together_apply_in_order_and_one_due_exactly_now_waits()
    {
        var clock = new ManualClock();
        var r = new VelkinReplay(clock);
        r.pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(0.1f, 3, 12f));
        r.pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(0.2f, 1, 3f));
        r.pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(0.5f, 2, 4f));
        var applied = new List<(int, float)>();
        r.applyClaimedPickup = (k, d) => applied.Add((k, d));
        r.Start(0f);
        // 0.5 is exact in a float, so this truly tests equality: items at 0.1 and 0.2 apply, the
        // one at 0.5 waits until the clock has passed it.
        clock.time = 0.5f;
        r.ApplyDueClaimedPickups();
        Assert.Equal([(3, 12f), (1, 3f)], applied);
        clock.time = 0.51f;
        r.ApplyDueClaimedPickups();
        // Three in total shows that the first two were not applied again.
        Assert.Equal(3, applied.Count);
    }

    [Fact]
    public void Placed_and_claimed_pickups_go_to_the_records_own_lists_and_survive_the_container()
    {
        var clock = new ManualClock();
        var (r, _) = RecordedBody(clock, 4);
        // Claimed while the run is set up (before any clock) and during it.
        var fresh = new VelkinReplay(clock);
        // The clock already reads about 0.4 here, yet the stamp is 0 because this record was never
        // started.
        fresh.AddClaimedPickup(2, 3f);
        Assert.Equal(0f, fresh.pickupsClaimed[0].timestamp);
        r.AddPickup(0);
        r.AddPickup(4);
        // Starting again makes the claim below fall 1.25 s into the run.
        r.Start(0f);
        clock.time += 1.25f;
        r.AddClaimedPickup(4, 12f);
        Assert.Null(r.pickups);

        var loaded = new VelkinReplay(clock);
        Assert.True(loaded.LoadDataFromMemory(r.SaveDataToMemory()!, false));
        // Kind 0 is a real pickup; only -1 means that the list has run out.
        Assert.Equal([0, 4, -1, -1], new[] { loaded.GetNextPickup(), loaded.GetNextPickup(), loaded.GetNextPickup(), loaded.GetNextPickup() });
        var applied = new List<(int, float)>();
        loaded.applyClaimedPickup = (k, d) => applied.Add((k, d));
        loaded.Start(0f);
        // At 1.2 s the claim stamped 1.25 is not yet due; at 1.3 s it is.
        clock.time += 1.2f;
        loaded.UpdateClaimedPickups();
        Assert.Empty(applied);
        clock.time += 0.1f;
        loaded.UpdateClaimedPickups();
        Assert.Equal([(4, 12f)], applied);
    }
}
