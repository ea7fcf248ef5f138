/*
 * Writes a run to a binary stream and reads it back, field by field in the same order. The header
 * holds the version, distance and ids, the body the pickups, seeds, frame times and the vehicle,
 * steering and ragdoll streams, and the footer repeats the header's magic number. Saving and
 * loading mirror each other, so a change of order or width on one side must be made on the other.
 * LoadData creates empty recorders, fills them and finally checks the values with InWorld.
 */
using Velkin.Game.Base;
using Velkin.Game.Replay;

namespace Velkin.Game.Run.Replays;

/// <summary>The run record's container layout: header, body and footer marker.</summary>
public partial class VelkinReplay
{
    public const uint MAGIC_NONCE = 0x8E35B19D;
    public const int VERSION_MAJOR = 1;
    public const int VERSION_MINOR = 1;

    /// <summary>Frame and claimed-pickup counts are read back as signed 16-bit values.</summary>
    public const int MaxFrames = short.MaxValue;

    public const int STREAM_SAVE_FILE_VERSION = 1;

    public readonly List<int> pickupsOnField = [];
    public readonly List<PickupRecordingSystem.PickupItem> pickupsClaimed = [];
    public readonly List<int> trafficSeeds = [];
    public readonly List<int> crashEffectReplayPickups = [];

    public RigidBodyRecordingStream? vehicleRecorder;
    public RagdollRecordingStream? ragdollRecorder;

    /// <summary>
    /// The recorder is both registered with the base class and kept in its own field, since saving
    /// and loading need it by name at a fixed place in the body.
    /// </summary>
    public RigidBodyRecordingStream CreateVehicleRecorder(int numFrames)
    {
        vehicleRecorder = new RigidBodyRecordingStream(numFrames);
        AddRecorder(vehicleRecorder);
        return vehicleRecorder;
    }

    public RagdollRecordingStream CreateRagdollRecorder(int numFrames)
    {
        ragdollRecorder = new RagdollRecordingStream(numFrames);
        AddRecorder(ragdollRecorder);
        return ragdollRecorder;
    }

    private void CreateLoadedStreams()
    {
        // Created with a size of 0, because the contents come from the reads that follow.
        CreateVehicleRecorder(0);
        CreateRagdollRecorder(0);
        CreateSteeringRecorder(0);
    }

    protected override bool SaveHeader(Stream stream)
    {
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the next
        // section.
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC_NONCE);
        w.Write((ushort)VERSION_MAJOR);
        w.Write((ushort)VERSION_MINOR);
        w.Write(distance);
        // A negative vehicle, driver or costume id raises OverflowException instead of being
        // stored as another number. The theme id is written signed and may be negative.
        w.Write(checked((ushort)vehicleID));
        w.Write(checked((ushort)driverID));
        w.Write(checked((ushort)costumeID));
        w.Write(checked((short)themeID));
        // Whole seconds since the Unix epoch in four bytes; LoadHeader only steps over them.
        w.Write((uint)new DateTimeOffset(WallClock.utcNow).ToUnixTimeSeconds());
        return true;
    }

    protected override bool SaveFooter(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC_NONCE);
        return true;
    }

    protected override bool SaveData(Stream stream)
    {
        // An empty run, or a count that would read back as negative, is refused before a byte of
        // the body is written.
        if (frameCount == 0 || frameCount > MaxFrames || pickupsClaimed.Count > MaxFrames) return false;
        foreach (BaseRecordingStream s in recorderObjects) s.PushAnyPendingFrameIndexes();
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(bBigHead);
        w.Write(crashTimestamp);
        // The frame count is written here and again before the timestamps. Loading skips this one
        // and uses the second.
        w.Write((ushort)frameCount);
        w.Write(seed);
        w.Write(torsoRestedTimestamp);
        // Keeps the low 16 bits: -1 is written as 65535 and comes back as -1 through the signed
        // read.
        w.Write(unchecked((ushort)CrashEffectPickupStartIter));
        ReplayFunctions.WriteInt16List(w, pickupsOnField);
        w.Write((ushort)pickupsClaimed.Count);
        foreach (PickupRecordingSystem.PickupItem p in pickupsClaimed)
        {
            w.Write(checked((short)p.pickupIndex));
            w.Write(EncodeDuration(p.duration));
            w.Write(p.timestamp);
        }
        ReplayFunctions.WriteInt32List(w, trafficSeeds);
        ReplayFunctions.WriteInt16List(w, crashEffectReplayPickups);
        w.Write((ushort)frameCount);
        ReplayFunctions.EncodeTimestamps(w, frameTimestamps);
        WriteStream(w, vehicleRecorder);
        // One value per record frame, so the stream's segment can be rebuilt on load.
        for (int i = 0; i < frameCount; i++)
        {
            // Frames without a steering value are written as 0, so exactly frameCount values
            // follow and the ragdoll stream starts where the loader expects it.
            float v = steeringRecorder is { } st && i < st.frames.Count ? st.GetValue(i) : 0f;
            ReplayFunctions.WriteFixedPoint(w, v);
        }
        WriteStream(w, ragdollRecorder);
        return true;
    }

    protected override bool LoadHeader(BinaryReader reader, out int versionMajor, out int versionMinor)
    {
        uint magic = reader.ReadUInt32();
        versionMajor = reader.ReadUInt16();
        versionMinor = reader.ReadUInt16();
        // Another major version is refused, while the minor version is only handed to the caller.
        if (magic != MAGIC_NONCE || versionMajor != VERSION_MAJOR) return false;
        distance = reader.ReadSingle();
        vehicleID = reader.ReadInt16();
        driverID = reader.ReadInt16();
        costumeID = reader.ReadInt16();
        themeID = reader.ReadInt16();
        reader.ReadUInt32();
        return true;
    }

    /// <summary>
    /// A body read with a field too many or too few leaves the reader at the wrong place, where
    /// these four bytes will hardly match.
    /// </summary>
    protected override bool LoadFooter(BinaryReader reader, int versionMajor, int versionMinor) =>
        reader.ReadUInt32() == MAGIC_NONCE;

    protected override bool LoadData(BinaryReader reader, int versionMajor, int versionMinor)
    {
        bBigHead = reader.ReadBoolean();
        crashTimestamp = reader.ReadSingle();
        reader.ReadInt16();
        seed = reader.ReadInt32();
        torsoRestedTimestamp = reader.ReadSingle();
        CrashEffectPickupStartIter = reader.ReadInt16();
        ReplayFunctions.ReadInt16List(reader, pickupsOnField);
        int claimed = reader.ReadInt16();
        // Read back signed, as the frame count is: a count past 32767 is outside the format, not an empty list.
        if (claimed < 0) return false;
        for (int i = 0; i < claimed; i++)
        {
            int kind = reader.ReadInt16();
            float duration = DecodeDuration(reader.ReadUInt16());
            float time = reader.ReadSingle();
            // The file holds kind, duration and time, but the constructor takes the time first.
            pickupsClaimed.Add(new PickupRecordingSystem.PickupItem(time, kind, duration));
        }
        ReplayFunctions.ReadInt32List(reader, trafficSeeds);
        ReplayFunctions.ReadInt16List(reader, crashEffectReplayPickups);
        int frames = reader.ReadInt16();
        // Refused before the timestamps are decoded and the steering array is allocated; a
        // negative length would raise there.
        if (frames <= 0) return false;
        LoadFrameTimestamps(ReplayFunctions.DecodeTimestamps(reader, frames));
        // Must come before the stream reads, because ReadStream fails on a recorder that does not
        // exist.
        CreateLoadedStreams();
        if (!ReadStream(reader, vehicleRecorder)) return false;
        var steering = new float[frames];
        for (int i = 0; i < frames; i++) steering[i] = ReplayFunctions.ReadFixedPoint(reader);
        steeringRecorder!.LoadValues(steering);
        // One segment covers every frame from 0 up to frames, as SaveData wrote one value for
        // each.
        steeringRecorder.LoadSegments([0, frames]);
        // The ragdoll stream is read first because InWorld checks what it loaded.
        return ReadStream(reader, ragdollRecorder) && InWorld();
    }

    /// <summary>A signed body may still hold values no run writes: non-finite times, poses far outside the world.</summary>
    private bool InWorld() =>
        ReplayBounds.Finite(distance) && MathF.Abs(distance) <= ReplayBounds.MaxCoordinate
        && ReplayBounds.Finite(crashTimestamp) && ReplayBounds.Finite(torsoRestedTimestamp)
        && frameTimestamps.All(ReplayBounds.Finite) && pickupsClaimed.All(p => ReplayBounds.Finite(p.timestamp))
        && vehicleRecorder!.InWorld() && ragdollRecorder!.InWorld();

    // Hundredths of a second: exact for the durations pickups use, up to 655.35 s.
    private static ushort EncodeDuration(float seconds) =>
        (ushort)Math.Clamp(MathF.Round(seconds * 100f), 0f, ushort.MaxValue);

    /// <summary>
    /// Undoes EncodeDuration: 7.5 s is stored as 750 and read as 7.5, while 700 s is clamped to
    /// 65535 and returns as 655.35.
    /// </summary>
    private static float DecodeDuration(ushort code) => code / 100f;

    private static void WriteStream(BinaryWriter w, BaseRecordingStream? stream)
    {
        if (stream is null)
        {
            // A recorder that was never created still takes its place as a version and an empty
            // list, so what follows it stays aligned.
            w.Write((ushort)STREAM_SAVE_FILE_VERSION);
            ReplayFunctions.WriteUInt16List(w, Array.Empty<int>());
            return;
        }
        stream.Write(w);
    }

    private static bool ReadStream(BinaryReader reader, BaseRecordingStream? stream)
    {
        if (stream is null) return false;
        // An unknown stream version raises: reading on would misread everything after it.
        stream.Read(reader);
        return true;
    }
}
