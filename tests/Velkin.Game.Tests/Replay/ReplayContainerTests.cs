/*
 * Tests saving and loading a whole VelkinReplay. A container is a 24-byte header, a compressed
 * body, four bytes of MAGIC_NONCE and a 32-byte HMAC-SHA256 over what comes before it. Recorded
 * builds the sample and Saved turns it into bytes. Tests of the body reader unpack the body,
 * change a field at a computed offset, then compress and sign it again, so that the signature
 * holds and the field itself must be refused. Those offsets follow the body layout and must change
 * with it.
 */
using Velkin.Game.Replay;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Tests.Replay;

public class ReplayContainerTests
{
    private const int Frames = 30;
    private const int Limbs = 3;

    private static VelkinReplay Recorded(int themeID = 2)
    {
        var clock = new ManualClock();
        var r = new VelkinReplay(clock)
        {
            vehicleID = 7, driverID = 3, costumeID = 5, themeID = themeID, seed = 123456, bBigHead = true,
            crashTimestamp = 1.5f, torsoRestedTimestamp = 2.25f, CrashEffectPickupStartIter = -1,
        };
        r.distance = 321.5f;
        r.pickupsOnField.AddRange([4, 1, 9]);
        r.pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(0.3f, 4, 12f));
        r.pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(1.1f, 1, 3.25f));
        r.trafficSeeds.AddRange([99, -5, 1 << 20]);
        r.crashEffectReplayPickups.AddRange([2, 0]);
        r.CreateSteeringRecorder(Frames);
        // Shared with the getters below, which read it when a frame is recorded. The recording
        // loop must therefore count with this variable and not with one of its own.
        int k = 0;
        r.steeringRecorder!.onGetFrameValue = () => MathF.Sin(k * 0.3f) * 0.8f;
        var body = r.CreateVehicleRecorder(Frames);
        body.onGetPose = () => new RigidBodyRecordingStream.Pose(new Vector3(k * 2.4f, 0.5f, 0.1f * k),
            Quaternion.CreateFromYawPitchRoll(k * 0.05f, 0f, 0f), new Vector3(24f, 0f, 1f), new Vector3(0f, 0.5f + k * 0.01f, 0f));
        var rag = r.CreateRagdollRecorder(Frames);
        rag.onGetFrame = () => new RagdollRecordingStream.RagdollFrame(new Vector3(k * 2.4f, 1.2f, 0f), new Vector3(24f, 1f, 0f),
            Enumerable.Range(0, Limbs).Select(i => new RagdollRecordingStream.Limb(
                Quaternion.CreateFromYawPitchRoll(0f, k * 0.02f * i, 0f), new Vector3(i, -i, 0.5f))).ToArray());
        rag.onGetLimbVelocities = () => Enumerable.Range(0, Limbs).Select(i => new Vector3(i * 0.5f, 1f, -0.5f)).ToArray();
        r.state = BaseReplay.State.RECORDING;
        r.Start(0f);
        r.steeringRecorder.StartRecording();
        body.StartRecording();
        for (k = 0; k < Frames; k++)
        {
            // The ragdoll joins at frame 10, so it holds 20 of the 30 frames and its indices
            // differ from the replay's.
            if (k == 10) rag.StartRecording();
            // The clock moves before the frame is recorded, so the first frame is at 0.1 and not
            // at 0.
            clock.Step(0.1f);
            r.RecordFrame();
        }
        // Set again after the frames, so the saved value is 321.5 even if recording changes the
        // distance. No stream is ended here, yet the load test expects the steering segment to be
        // closed at frame 30.
        r.distance = 321.5f;
        return r;
    }

    /// <summary>
    /// A failed save returns null. Throwing here stops a test that expects a refused load from
    /// passing on missing data.
    /// </summary>
    private static byte[] Saved(VelkinReplay r) => r.SaveDataToMemory() ?? throw new InvalidOperationException("save failed");

    [Fact]
    public void A_saved_record_loads_back_with_its_lists_streams_and_header()
    {
        VelkinReplay original = Recorded();
        byte[] bytes = Saved(original);
        var loaded = new VelkinReplay(new ManualClock());
        Assert.True(loaded.LoadDataFromMemory(bytes, loadHeaderOnly: false));
        Assert.False(loaded.IsHeaderOnly);
        Assert.Equal((7, 3, 5, 2, 321.5f), (loaded.vehicleID, loaded.driverID, loaded.costumeID, loaded.themeID, loaded.distance));
        Assert.Equal((123456, true, 1.5f, 2.25f, -1), (loaded.seed, loaded.bBigHead, loaded.crashTimestamp, loaded.torsoRestedTimestamp, loaded.CrashEffectPickupStartIter));
        Assert.Equal([4, 1, 9], loaded.pickupsOnField);
        Assert.Equal(original.pickupsClaimed, loaded.pickupsClaimed);
        Assert.Equal([99, -5, 1 << 20], loaded.trafficSeeds);
        Assert.Equal([2, 0], loaded.crashEffectReplayPickups);
        Assert.Equal(Frames, loaded.frameCount);
        Assert.Equal(Frames, loaded.steeringRecorder!.frames.Count);
        Assert.Equal([0, Frames], loaded.steeringRecorder.startStopFrames);
        Assert.Equal(original.vehicleRecorder!.startStopFrames, loaded.vehicleRecorder!.startStopFrames);
        Assert.Equal(original.vehicleRecorder.frames.Count, loaded.vehicleRecorder.frames.Count);
        Assert.Equal(original.ragdollRecorder!.startStopFrames, loaded.ragdollRecorder!.startStopFrames);
        Assert.Equal(Frames - 10, loaded.ragdollRecorder.frames.Count);
        for (int i = 0; i < Frames; i++)
        {
            // Values are packed on saving, so times, steering and poses come back close but not
            // equal; each tolerance is the largest error accepted.
            Assert.Equal(original.frameTimestamps[i], loaded.frameTimestamps[i], 0.01f);
            Assert.Equal(original.steeringRecorder!.GetValue(i), loaded.steeringRecorder.GetValue(i), 0.001f);
            var a = original.vehicleRecorder.GetPose(i);
            var b = loaded.vehicleRecorder.GetPose(i);
            Assert.True(Vector3.Distance(a.position, b.position) < 0.05f, $"position {i}");
            // A rotation and its negation are the same turn, so the sign of the dot product is
            // ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(a.rotation, b.rotation)) > 0.999f, $"rotation {i}");
            Assert.True(Vector3.Distance(a.velocity, b.velocity) < 0.05f, $"velocity {i}");
        }
        // Index 5 counts the ragdoll's own frames, which is replay frame 15.
        var ra = original.ragdollRecorder.GetFrame(5);
        var rb = loaded.ragdollRecorder.GetFrame(5);
        Assert.True(Vector3.Distance(ra.rootPosition, rb.rootPosition) < 0.05f);
        Assert.Equal(Limbs, rb.limbs.Length);
        Assert.True(MathF.Abs(Quaternion.Dot(ra.limbs[2].rotation, rb.limbs[2].rotation)) > 0.999f);
        Assert.True(Vector3.Distance(original.ragdollRecorder.finalVelocities[1], loaded.ragdollRecorder.finalVelocities[1]) < 0.01f);
    }

    [Fact]
    public void A_header_only_load_fills_the_header_and_checks_nothing_else()
    {
        byte[] bytes = Saved(Recorded(themeID: -1));
        // Spoils the last byte of the signature. The header load must not notice, while the full
        // load of the same bytes below must fail.
        bytes[^1] ^= 0xFF;
        var loaded = new VelkinReplay(new ManualClock());
        Assert.True(loaded.LoadDataFromMemory(bytes, loadHeaderOnly: true));
        Assert.True(loaded.IsHeaderOnly);
        Assert.Equal((7, 3, 5, -1), (loaded.vehicleID, loaded.driverID, loaded.costumeID, loaded.themeID));
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(bytes, loadHeaderOnly: false));
    }

    [Fact]
    public void Any_changed_inserted_or_cut_byte_fails_the_load()
    {
        byte[] bytes = Saved(Recorded());
        for (int i = 0; i < bytes.Length; i++)
        {
            var changed = (byte[])bytes.Clone();
            // Flips one bit in each position in turn, so header, body, MAGIC_NONCE and signature
            // are covered alike.
            changed[i] ^= 0x20;
            Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(changed, false), $"changed {i}");
        }
        // The places are the borders of the layout: the start, after the header, the middle,
        // before the 36 closing bytes and the end.
        foreach (int at in new[] { 0, 24, bytes.Length / 2, bytes.Length - 36, bytes.Length })
        {
            byte[] inserted = [.. bytes[..at], 0x55, .. bytes[at..]];
            Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(inserted, false), $"inserted {at}");
        }
        // 60 is 24 + 36, the length of a container with an empty body, so 59 and 60 test both
        // sides of the smallest possible size.
        foreach (int len in new[] { 0, 10, 24, 59, 60, bytes.Length - 1 })
            Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(bytes[..len], false), $"cut {len}");
    }

    [Fact]
    public void A_signed_container_with_a_bad_stream_version_or_an_oversized_body_is_refused()
    {
        byte[] oversized = new byte[BaseReplay.MaxContainerSize + 1];
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(oversized, false));

        // A well-signed container whose body claims more than the cap is refused before decompressing.
        byte[] huge = ZstdCompressed(new byte[BaseReplay.MaxBodySize + 1]);
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(Header(), huge), false));

        // A body whose vehicle stream has version 2.
        VelkinReplay r = Recorded();
        byte[] good = Saved(r);
        // Cuts off the 24-byte header and the 36 closing bytes, which leaves the compressed body.
        byte[] body = Velkin.Game.Core.TarvexCompression.DecompressBytes(good[24..^36]);
        int at = IndexOfVehicleStream(r);
        // Proves that the offset really points at the version before it is changed; otherwise a
        // refusal could come from damage to some other field.
        Assert.Equal(1, BitConverter.ToUInt16(body, at));
        body[at] = 2;
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));
        // The same body with version 1 loads, so only the version was refused.
        body[at] = 1;
        Assert.True(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));
    }

    [Theory]
    [InlineData(0x0000, true)]
    [InlineData(0x8000, false)]
    [InlineData(0xFFFF, false)]
    public void A_claimed_pickup_count_read_back_negative_is_refused_as_the_frame_count_is(int count, bool loads)
    {
        VelkinReplay r = Recorded();
        // With no claimed pickups their count is 0, so the first case writes back what is already
        // there and must load.
        r.pickupsClaimed.Clear();
        byte[] good = Saved(r);
        byte[] body = Velkin.Game.Core.TarvexCompression.DecompressBytes(good[24..^36]);
        // 17 bytes of single fields, then the field pickups as a two-byte count and two bytes
        // each: with three of them the claimed count is at 17 + 2 + 6 = 25.
        int claimed = 1 + 4 + 2 + 4 + 4 + 2 + 2 + 2 * r.pickupsOnField.Count;
        Assert.Equal(0, BitConverter.ToUInt16(body, claimed));
        // As a signed 16-bit number 0x8000 reads as -32768 and 0xFFFF as -1.
        BitConverter.GetBytes((ushort)count).CopyTo(body, claimed);
        var loaded = new VelkinReplay(new ManualClock());
        Assert.Equal(loads, loaded.LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));

        // The frame count beside it, for comparison.
        int frames = IndexOfVehicleStream(r) - 2 - Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, r.frameTimestamps)).Length;
        // Restores the claimed count, so that only the frame count can cause the refusal.
        BitConverter.GetBytes((ushort)0).CopyTo(body, claimed);
        BitConverter.GetBytes((ushort)0x8000).CopyTo(body, frames);
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));
    }

    /// <summary>
    /// Offsets in bytes from the start of the vehicle positions. These take 36 bytes and then 6 for
    /// each frame, so with 30 frames the velocities start at 216. Their own 24 bytes and 180 bytes
    /// of codes put the angular velocity box at 420.
    /// </summary>
    public static TheoryData<string, int, float> outOfWorld => new()
    {
        { "vehicle position far out", 0, 5e24f },
        { "vehicle position not a number", 0, float.NaN },
        { "vehicle position infinite", 4, float.PositiveInfinity },
        { "vehicle position just outside", 8, 1_000_001f },
        { "vehicle velocity far out", 36 + 6 * Frames, -1e30f },
        { "vehicle angular velocity box not a number", 36 + 6 * Frames + 24 + 6 * Frames, float.NaN },
    };

    [Theory]
    [MemberData(nameof(outOfWorld))]
    public void A_signed_body_with_non_finite_or_out_of_world_poses_is_refused(string what, int offset, float value)
    {
        VelkinReplay r = Recorded();
        byte[] good = Saved(r);
        byte[] body = Velkin.Game.Core.TarvexCompression.DecompressBytes(good[24..^36]);
        // The vehicle stream: its version, its segments, then the positions' line and range, codes, velocities, box.
        int stream = IndexOfVehicleStream(r) + 2 + 2 + 2 * r.vehicleRecorder!.startStopFrames.Count;
        // The body packed and signed again without a change must load, so the refusal below is due
        // to the value alone.
        Assert.True(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));
        BitConverter.GetBytes(value).CopyTo(body, stream + offset);
        var loaded = new VelkinReplay(new ManualClock());
        Assert.False(loaded.LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false), what);
    }

    [Theory]
    [InlineData(5e24f)]
    [InlineData(float.NaN)]
    public void A_signed_body_whose_driver_is_thrown_out_of_the_world_is_refused(float value)
    {
        VelkinReplay r = Recorded();
        byte[] good = Saved(r);
        byte[] body = Velkin.Game.Core.TarvexCompression.DecompressBytes(good[24..^36]);
        // The ragdoll stream closes the body: its version, segments, box and limb count, then the root positions' line.
        var rag = r.ragdollRecorder!;
        // The stream's length is found by writing it once more, and its start is counted back from
        // the end of the body.
        int stream = body.Length - Bytes.Of(rag.Write).Length;
        int root = stream + 2 + 2 + 2 * rag.startStopFrames.Count + 24 + 2;
        // Reading the limb count just before the root positions confirms the computed offset.
        Assert.Equal(Limbs, BitConverter.ToUInt16(body, root - 2));
        BitConverter.GetBytes(value).CopyTo(body, root);
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(Signed(good[..24], ZstdCompressed(body)), false));
    }

    [Fact]
    public void Saving_over_a_longer_stream_signs_and_keeps_only_the_container()
    {
        VelkinReplay r = Recorded();
        using var stream = new MemoryStream();
        // Longer than the container and then rewound, so old bytes would remain behind it. The
        // signature is read from the end of the data, and such a tail would make the load fail.
        stream.Write(new byte[100_000]);
        stream.Position = 0;
        Assert.True(r.SaveDataToStream(stream));
        Assert.True(new VelkinReplay(new ManualClock()).LoadDataFromMemory(stream.ToArray(), false));
    }

    [Fact]
    public void A_record_without_frames_does_not_save_and_a_missing_path_does_not_load()
    {
        Assert.Null(new VelkinReplay(new ManualClock()).SaveDataToMemory());
        // A new GUID makes a path that does not exist; the load must return false and not throw.
        Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromPath(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".rpl"), false));
    }

    [Fact]
    public void The_key_setting_replaces_the_built_in_key()
    {
        byte[] builtIn = BaseReplay.GetCryptoKey();
        byte[] bytes = Saved(Recorded());
        try
        {
            // The setting is static and shared by every replay in the process, so it is put back
            // in the finally block even when an assertion fails.
            BaseReplay.cryptoKeySetting = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
            Assert.NotEqual(builtIn, BaseReplay.GetCryptoKey());
            // Signed with the built-in key, so it no longer verifies under the new one. The same
            // bytes load again once the setting is cleared.
            Assert.False(new VelkinReplay(new ManualClock()).LoadDataFromMemory(bytes, false));
        }
        finally
        {
            BaseReplay.cryptoKeySetting = null;
        }
        Assert.Equal(builtIn, BaseReplay.GetCryptoKey());
        Assert.True(new VelkinReplay(new ManualClock()).LoadDataFromMemory(bytes, false));
    }

    [Fact]
    public void Random_bytes_never_raise_from_the_reader()
    {
        // The fixed seed gives the same inputs on each run, so a failing round can be repeated.
        var rng = new System.Random(34);
        byte[] good = Saved(Recorded());
        for (int round = 0; round < 400; round++)
        {
            byte[] data;
            if (round % 2 == 0)
            {
                data = new byte[rng.Next(0, 400)];
                rng.NextBytes(data);
                if (data.Length >= 4) BitConverter.GetBytes(VelkinReplay.MAGIC_NONCE).CopyTo(data, 0);
            }
            else
            {
                // A validly signed envelope around random body bytes exercises the body reader itself.
                byte[] raw = new byte[rng.Next(0, 300)];
                rng.NextBytes(raw);
                // Odd rounds alternate: 1, 5, 9 and so on compress the random bytes so they reach
                // the body reader, while 3, 7, 11 leave them raw and test the decompression step.
                data = Signed(good[..24], round % 4 == 1 ? ZstdCompressed(raw) : raw);
            }
            bool full = round % 3 != 0;
            // The result of the load is ignored; only an exception counts as a failure. Every
            // third round loads the header alone.
            Exception? e = Record.Exception(() => new VelkinReplay(new ManualClock()).LoadDataFromMemory(data, !full));
            Assert.Null(e);
        }
    }

    /// <summary>
    /// Adds up the sizes of what precedes the vehicle stream: 17 bytes of single fields, four lists
    /// with a two-byte count each, then the frame count and encoded times. For the sample record
    /// the lists take 8, 18, 14 and 6 bytes, so the times begin at 17 + 46 + 2 = 65.
    /// </summary>
    private static int IndexOfVehicleStream(VelkinReplay r)
    {
        // Fields 1-6, then the lists and the frame times, as the body lays them out.
        int at = 1 + 4 + 2 + 4 + 4 + 2;
        at += 2 + 2 * r.pickupsOnField.Count;
        at += 2 + 8 * r.pickupsClaimed.Count;
        at += 2 + 4 * r.trafficSeeds.Count;
        at += 2 + 2 * r.crashEffectReplayPickups.Count;
        at += 2 + Bytes.Of(w => ReplayFunctions.EncodeTimestamps(w, r.frameTimestamps)).Length;
        return at;
    }

    private static byte[] Header() => Saved(Recorded())[..24];

    private static byte[] ZstdCompressed(byte[] raw) =>
        Velkin.Game.Core.TarvexCompression.Compress(raw, 0, raw.Length) ?? throw new InvalidOperationException();

    /// <summary>
    /// Puts a container together as the loader expects it. The signature covers header, body and
    /// MAGIC_NONCE, and uses the key in force at the time of the call.
    /// </summary>
    private static byte[] Signed(byte[] header, byte[] body)
    {
        byte[] unsigned = [.. header, .. body, .. BitConverter.GetBytes(VelkinReplay.MAGIC_NONCE)];
        byte[] mac = System.Security.Cryptography.HMACSHA256.HashData(BaseReplay.GetCryptoKey(), unsigned);
        return [.. unsigned, .. mac];
    }
}
