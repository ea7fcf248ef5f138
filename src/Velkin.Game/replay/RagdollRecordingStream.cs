/*
 * Records a ragdoll frame by frame, blends the frames in playback and packs them into a binary
 * form. The stream never touches the ragdoll itself: callbacks supply the frames and limb
 * velocities and receive the blended poses. RecordFrame fills the inherited frame list and
 * refreshes finalVelocities, which FinishedPlayback can hand to physics after showing the last
 * frame. Write and Read must take the same fields in the same order. InWorld checks whatever
 * frames and final velocities are held at the time of the call.
 */
namespace Velkin.Game.Replay;

/// <summary>
/// A ragdoll per frame: the root's position and velocity and every limb's rotation and angular velocity; the
/// limbs' final velocities are kept once, for the hand-back to physics at the end of playback.
/// </summary>
public sealed class RagdollRecordingStream : BaseRecordingStream
{
    public const int SAVE_FILE_VERSION = 1;

    public readonly record struct Limb(Quaternion rotation, Vector3 angularVelocity);

    /// <summary>
    /// Keeps the limb array it is given without copying it, so a frame source that reused one array
    /// would change frames already recorded.
    /// </summary>
    public sealed class RagdollFrame(Vector3 rootPosition, Vector3 rootVelocity, Limb[] limbs) : Frame
    {
        public Vector3 rootPosition { get; } = rootPosition;
        public Vector3 rootVelocity { get; } = rootVelocity;
        public Limb[] limbs { get; } = limbs;
    }

    public RagdollRecordingStream(int framesToAllocate) : base(framesToAllocate)
    {
    }

    /// <summary>
    /// Affects the root position only; limb rotations and both kinds of velocity blend the same way
    /// in every mode.
    /// </summary>
    public ReplayFunctions.InterpolateMode interpolateMode { get; set; } = ReplayFunctions.InterpolateMode.Parabolic;

    public Func<RagdollFrame>? onGetFrame { get; set; }

    public Action<RagdollFrame>? onSetFrame { get; set; }

    /// <summary>Reads every limb's velocity now, for the final velocities.</summary>
    public Func<Vector3[]>? onGetLimbVelocities { get; set; }

    /// <summary>Gives the limbs back to the simulation with these velocities.</summary>
    public Action<IReadOnlyList<Vector3>>? onReturnPhysics { get; set; }

    /// <summary>
    /// Indexed like a frame's limbs. It stays empty until a frame is recorded with
    /// onGetLimbVelocities set or a non-empty recording is read.
    /// </summary>
    public Vector3[] finalVelocities { get; private set; } = [];

    public RagdollFrame GetFrame(int frame) => (RagdollFrame)frames[frame];

    public override void RecordFrame()
    {
        // Leaves before the base call, so without a frame source nothing at all is recorded.
        if (onGetFrame is null) return;
        base.RecordFrame();
        AddFrame(onGetFrame());
        // Overwritten at every recorded frame, so the values of the last one remain when recording
        // stops.
        if (onGetLimbVelocities is not null) finalVelocities = onGetLimbVelocities();
    }

    public override void Interpolate(Frame fr1, Frame fr2, float interpolation, float frametime)
    {
        var a = (RagdollFrame)fr1;
        var b = (RagdollFrame)fr2;
        float t = Math.Clamp(interpolation, 0f, 1f);
        // Frames with different limb counts blend only the limbs they share: 12 and 10 limbs give
        // 10.
        int l = Math.Min(a.limbs.Length, b.limbs.Length);
        var limbs = new Limb[l];
        for (int i = 0; i < l; i++)
            limbs[i] = new Limb(ReplayFunctions.Interpolate(a.limbs[i].rotation, a.limbs[i].angularVelocity, b.limbs[i].rotation, b.limbs[i].angularVelocity, t),
                Vector3.Lerp(a.limbs[i].angularVelocity, b.limbs[i].angularVelocity, t));
        onSetFrame?.Invoke(new RagdollFrame(ReplayFunctions.Interpolate(interpolateMode, a.rootPosition, a.rootVelocity, b.rootPosition, b.rootVelocity, t),
            Vector3.Lerp(a.rootVelocity, b.rootVelocity, t), limbs));
    }

    public override void FinishedPlayback()
    {
        // Blending may stop short of the last frame, so it is shown exactly before physics takes
        // over from that pose.
        if (frames.Count > 0) onSetFrame?.Invoke(GetFrame(frames.Count - 1));
        if (bReturnPhysics) ReturnPhysics();
        base.FinishedPlayback();
    }

    public override void ReturnPhysics() => onReturnPhysics?.Invoke(finalVelocities);

    public override void Write(BinaryWriter writer)
    {
        List<float> times = WriteHeader(writer, SAVE_FILE_VERSION);
        // The counts may differ; only indices that have both a time and a frame are stored.
        int n = Math.Min(times.Count, frames.Count);
        if (n == 0) return;
        var fs = new RagdollFrame[n];
        for (int i = 0; i < n; i++) fs[i] = GetFrame(i);
        int l = fs[0].limbs.Length;
        // The limb count is stored once for the whole recording, so a frame of another length
        // would shift every later read. Final velocities that are still empty fail here too when
        // the frames have limbs.
        if (fs.Any(f => f.limbs.Length != l) || finalVelocities.Length != l)
            throw new InvalidOperationException("RagdollRecordingStream.Write: every frame and the final velocities hold the same limbs.");
        // Starting at zero keeps 0 inside the box: speeds of 2 to 5 on an axis give 0 to 5. The
        // final velocities must widen it as well, because they are coded against the same box and
        // would otherwise saturate.
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        foreach (RagdollFrame f in fs)
            foreach (Limb limb in f.limbs) ReplayFunctions.MinMax(ref min, ref max, limb.angularVelocity);
        foreach (Vector3 v in finalVelocities) ReplayFunctions.MinMax(ref min, ref max, v);
        RigidBodyRecordingStream.WriteBox(writer, min, max);
        // More than 65535 limbs raises an overflow error instead of storing a wrapped count.
        writer.Write(checked((ushort)l));
        // Plain loops, as where the frames are taken: a query over the frames compiled its own code in the crash's frames.
        var positions = new Vector3[n];
        var velocities = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = fs[i].rootPosition;
            velocities[i] = fs[i].rootVelocity;
        }
        // EncodePositions throws unless there are as many times as positions, hence the cut to n.
        ReplayFunctions.EncodePositions(writer, times.GetRange(0, n), positions);
        ReplayFunctions.EncodeVelocities(writer, velocities);
        foreach (RagdollFrame f in fs)
            foreach (Limb limb in f.limbs) ReplayFunctions.EncodeRotAndAngVel(writer, limb.rotation, limb.angularVelocity, min, max);
        foreach (Vector3 v in finalVelocities) ReplayFunctions.WriteVector3(writer, v, min, max);
    }

    public override void Read(BinaryReader reader)
    {
        List<float> times = ReadHeader(reader, SAVE_FILE_VERSION, "RagdollRecordingStream");
        int n = times.Count;
        var loaded = new List<Frame>(n);
        if (n > 0)
        {
            (Vector3 min, Vector3 max) = RigidBodyRecordingStream.ReadBox(reader);
            int l = reader.ReadUInt16();
            Vector3[] positions = ReplayFunctions.DecodePositions(reader, times);
            Vector3[] velocities = ReplayFunctions.DecodeVelocities(reader, n);
            // Each limb takes 9 bytes per frame: refuse counts the data left cannot hold before allocating.
            Stream s = reader.BaseStream;
            // The cast makes the product 64-bit: 40000 frames of 6000 limbs need 2,160,000,000
            // bytes, more than an int holds. A stream that cannot seek skips this test and fails
            // when a read runs out.
            if (s.CanSeek && (long)n * l * ReplayFunctions.RotAndAngVelSize > s.Length - s.Position)
                throw new EndOfStreamException("RagdollRecordingStream: the data ends before the limbs do.");
            for (int i = 0; i < n; i++)
            {
                var limbs = new Limb[l];
                for (int k = 0; k < l; k++)
                {
                    (Quaternion rot, Vector3 ang) = ReplayFunctions.DecodeRotAndAngVel(reader, min, max);
                    limbs[k] = new Limb(rot, ang);
                }
                loaded.Add(new RagdollFrame(positions[i], velocities[i], limbs));
            }
            var finals = new Vector3[l];
            for (int k = 0; k < l; k++) finals[k] = ReplayFunctions.ReadVector3(reader, min, max);
            // Set only once every read has succeeded, so data that ends early leaves the earlier
            // velocities and frames in place.
            finalVelocities = finals;
        }
        ReplaceFrames(loaded, n);
    }

    /// <summary>Every loaded frame and final velocity is finite and within the world's bounds.</summary>
    public bool InWorld()
    {
        for (int i = 0; i < frames.Count; i++)
        {
            RagdollFrame f = GetFrame(i);
            if (!ReplayBounds.Position(f.rootPosition) || !ReplayBounds.Velocity(f.rootVelocity)) return false;
            foreach (Limb limb in f.limbs)
                if (!ReplayBounds.Rotation(limb.rotation) || !ReplayBounds.AngularVelocity(limb.angularVelocity)) return false;
        }
        // Held to the linear speed limit, not the angular one; an empty array passes.
        return finalVelocities.All(ReplayBounds.Velocity);
    }
}
