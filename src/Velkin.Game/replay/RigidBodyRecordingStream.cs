/*
 * Records a body's pose through onGetPose, plays it back through onSetPose, and stores the frames
 * in a compact binary form. Interpolate blends two frames and keeps the result in lastPlayedPose,
 * from which ReturnPhysics later takes the velocities it hands over. Write and Read must go
 * through their blocks in the same order: header, positions, then either velocities, an angular
 * velocity box and the packed rotations, or rotations alone. bUsingVelocity picks between these
 * layouts.
 */
namespace Velkin.Game.Replay;

/// <summary>
/// One rigid body's pose and velocities per frame. Playback poses the body kinematically through
/// <see cref="onSetPose"/>; at the end it hands the last velocities back to physics.
/// </summary>
public sealed class RigidBodyRecordingStream : BaseRecordingStream
{
    public const int SAVE_FILE_VERSION = 1;

    public readonly record struct Pose(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity);

    public sealed class RigidBodyFrame(Pose pose) : Frame
    {
        public Pose pose { get; } = pose;
    }

    public RigidBodyRecordingStream(int framesToAllocate) : base(framesToAllocate)
    {
    }

    /// <summary>
    /// Has to hold the same value when reading as when the data was written, because the two
    /// layouts differ after the positions.
    /// </summary>
    public bool bUsingVelocity { get; set; } = true;

    /// <summary>
    /// Affects positions only; rotations and both velocities blend the same way in either case.
    /// </summary>
    public ReplayFunctions.InterpolateMode interpolateMode { get; set; } = ReplayFunctions.InterpolateMode.Parabolic;

    public Func<Pose>? onGetPose { get; set; }

    public Action<Pose>? onSetPose { get; set; }

    /// <summary>Gives the body back to the simulation with the given linear and angular velocity.</summary>
    public Action<Vector3, Vector3>? onReturnPhysics { get; set; }

    public Pose? lastPlayedPose { get; private set; }

    /// <summary>
    /// The cast holds because RecordFrame and Read add only RigidBodyFrame; an index outside the
    /// list throws.
    /// </summary>
    public Pose GetPose(int frame) => ((RigidBodyFrame)frames[frame]).pose;

    public override void RecordFrame()
    {
        // Returns ahead of the base call, so without a pose source neither the base step nor
        // AddFrame runs.
        if (onGetPose is null) return;
        base.RecordFrame();
        AddFrame(new RigidBodyFrame(onGetPose()));
    }

    public override void Interpolate(Frame fr1, Frame fr2, float interpolation, float frametime)
    {
        Pose a = ((RigidBodyFrame)fr1).pose, b = ((RigidBodyFrame)fr2).pose;
        // Holds the blend between the two frames: 1.2 becomes 1 and gives the second frame's
        // velocities, not an extrapolation.
        float t = Math.Clamp(interpolation, 0f, 1f);
        var pose = new Pose(
            ReplayFunctions.Interpolate(interpolateMode, a.position, a.velocity, b.position, b.velocity, t),
            ReplayFunctions.Interpolate(a.rotation, a.angularVelocity, b.rotation, b.angularVelocity, t),
            Vector3.Lerp(a.velocity, b.velocity, t),
            Vector3.Lerp(a.angularVelocity, b.angularVelocity, t));
        // Stored even when onSetPose is null, since ReturnPhysics reads it.
        lastPlayedPose = pose;
        onSetPose?.Invoke(pose);
    }

    public override void FinishedPlayback()
    {
        if (frames.Count > 0)
        {
            // Playback may stop between two frames, so the final recorded pose is applied
            // outright. This comes before ReturnPhysics, which would otherwise pass on velocities
            // from the last blend.
            Pose last = GetPose(frames.Count - 1);
            lastPlayedPose = last;
            onSetPose?.Invoke(last);
        }
        if (bReturnPhysics) ReturnPhysics();
        base.FinishedPlayback();
    }

    public override void ReturnPhysics()
    {
        // Null until a pose has been played, in which case the body gets no velocities and the
        // callback is not invoked.
        if (lastPlayedPose is { } p) onReturnPhysics?.Invoke(p.velocity, p.angularVelocity);
    }

    public override void Write(BinaryWriter writer)
    {
        List<float> times = WriteHeader(writer, SAVE_FILE_VERSION);
        // Takes the shorter of the two lists, so GetRange and GetPose both stay within bounds; 10
        // times and 9 frames give 9 poses.
        int n = Math.Min(times.Count, frames.Count);
        if (n == 0) return;
        var poses = new Pose[n];
        for (int i = 0; i < n; i++) poses[i] = GetPose(i);
        // Plain loops: the queries over the poses compiled methods of their own at the first write.
        var positions = new Vector3[n];
        for (int i = 0; i < n; i++) positions[i] = poses[i].position;
        ReplayFunctions.EncodePositions(writer, times.GetRange(0, n), positions);
        if (bUsingVelocity)
        {
            var velocities = new Vector3[n];
            for (int i = 0; i < n; i++) velocities[i] = poses[i].velocity;
            ReplayFunctions.EncodeVelocities(writer, velocities);
            // The box starts inside out, with min above max, so the first angular velocity sets
            // both corners. It needs its own pass over the poses, because each one is then encoded
            // against the finished box.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(-float.MaxValue);
            foreach (Pose p in poses) ReplayFunctions.MinMax(ref min, ref max, p.angularVelocity);
            // Goes ahead of the packed entries because Read needs the box to decode them.
            WriteBox(writer, min, max);
            foreach (Pose p in poses) ReplayFunctions.EncodeRotAndAngVel(writer, p.rotation, p.angularVelocity, min, max);
        }
        else
        {
            var rotations = new Quaternion[n];
            for (int i = 0; i < n; i++) rotations[i] = poses[i].rotation;
            ReplayFunctions.EncodeRotations(writer, times.GetRange(0, n), rotations);
        }
    }

    public override void Read(BinaryReader reader)
    {
        List<float> times = ReadHeader(reader, SAVE_FILE_VERSION, "RigidBodyRecordingStream");
        int n = times.Count;
        // Frames gather in a local list and replace the stream's own only at the end, so a decoder
        // that throws midway never reaches ReplaceFrames.
        var loaded = new List<Frame>(n);
        if (n > 0)
        {
            Vector3[] positions = ReplayFunctions.DecodePositions(reader, times);
            if (bUsingVelocity)
            {
                Vector3[] velocities = ReplayFunctions.DecodeVelocities(reader, n);
                (Vector3 min, Vector3 max) = ReadBox(reader);
                for (int i = 0; i < n; i++)
                {
                    (Quaternion rot, Vector3 ang) = ReplayFunctions.DecodeRotAndAngVel(reader, min, max);
                    loaded.Add(new RigidBodyFrame(new Pose(positions[i], rot, velocities[i], ang)));
                }
            }
            else
            {
                Quaternion[] rotations = ReplayFunctions.DecodeRotations(reader, times);
                // This layout carries no velocities, so both are zero in the loaded poses.
                for (int i = 0; i < n; i++)
                    loaded.Add(new RigidBodyFrame(new Pose(positions[i], rotations[i], Vector3.Zero, Vector3.Zero)));
            }
        }
        ReplaceFrames(loaded, n);
    }

    /// <summary>Every loaded pose is finite and within the world's bounds.</summary>
    public bool InWorld()
    {
        // Stops at the first pose out of bounds; a stream without frames passes.
        for (int i = 0; i < frames.Count; i++)
        {
            Pose p = GetPose(i);
            if (!ReplayBounds.Position(p.position) || !ReplayBounds.Rotation(p.rotation) || !ReplayBounds.Velocity(p.velocity)
                || !ReplayBounds.AngularVelocity(p.angularVelocity)) return false;
        }
        return true;
    }

    internal static void WriteBox(BinaryWriter writer, Vector3 min, Vector3 max)
    {
        // Six floats, 24 bytes, min before max, matching ReadBox.
        writer.Write(min.X); writer.Write(min.Y); writer.Write(min.Z);
        writer.Write(max.X); writer.Write(max.Y); writer.Write(max.Z);
    }

    internal static (Vector3 min, Vector3 max) ReadBox(BinaryReader reader)
    {
        // C# evaluates arguments from left to right, so the components are read in the order X, Y,
        // Z.
        var min = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        var max = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        return (min, max);
    }
}
