using Velkin.Game.Content;

namespace Velkin.Game.Run.Drivers;

/// <summary>
/// The thrown driver starts outside the static ground: the limbs leave the seat without collisions for the first
/// frames, and at a crash into a hillside the throw's speed carried them into the slope in that step, the head up to
/// 0.4 m in; a vehicle sunk into the face took its seated driver in with it.
/// </summary>
public partial class Driver
{
    private const int GroundMask = 1 << GameLayers.Ground;

    // Left between a limb and the face it is stopped at, so the contacts meet it from the front.
    private const float GroundSkin = 0.02f;

    // Each limb's pose at the throw, to find how far the uncollided frames carried it.
    [NotCloned] private (Vector3 position, Quaternion rotation)[] throwPoses = [];

    // Points on each limb's collider in its own space, with the radius swept round them.
    [NotCloned] private (Vector3 local, float radius)[][] groundProbes = [];

    // A limb's centre line (a capsule's two ends, a sphere's centre, a box's corners drawn in a little). Counted, then
    // filled, with no list or query: this runs first in a crash's frame, and a generic over these value types would
    // compile there.
    private static (Vector3 local, float radius)[] ProbesOf(Rigidbody limb)
    {
        var colliders = limb.GetComponents<Collider>();
        int count = 0;
        foreach (var c in colliders)
            if (!c.isTrigger) count += c switch { SphereCollider => 1, CapsuleCollider => 2, BoxCollider => 8, _ => 0 };
        var points = new (Vector3 local, float radius)[count];
        int n = 0;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            switch (c)
            {
                case SphereCollider s:
                    points[n++] = (s.center, s.radius);
                    break;
                case CapsuleCollider k:
                {
                    var axis = k.direction == 0 ? Vector3.UnitX : k.direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    float reach = MathF.Max(0f, k.height / 2f - k.radius);
                    points[n++] = (k.center + axis * reach, k.radius);
                    points[n++] = (k.center - axis * reach, k.radius);
                    break;
                }
                case BoxCollider b:
                {
                    float r = MathF.Min(b.size.X, MathF.Min(b.size.Y, b.size.Z)) / 2f;
                    var half = b.size / 2f - new Vector3(r);
                    for (int i = 0; i < 8; i++)
                        points[n++] = (b.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), r);
                    break;
                }
            }
        }
        return points;
    }

    private Vector3 ProbeAt(int limb, Vector3 local, Vector3 position, Quaternion rotation) =>
        position + Vector3.Transform(Vector3.Multiply(local, limbs[limb].transform.lossyScale), rotation);

    /// <summary>
    /// At the throw: a rig the vehicle took into the ground while seated is put out of it along the faces it lies
    /// behind, and every limb's pose noted for <see cref="StopAtGround"/>.
    /// </summary>
    private void LeaveGroundAtThrow()
    {
        if (groundProbes.Length != limbs.Length)
        {
            groundProbes = new (Vector3, float)[limbs.Length][];
            for (int i = 0; i < limbs.Length; i++) groundProbes[i] = ProbesOf(limbs[i]);
        }
        for (int pass = 0; pass < 3; pass++)
        {
            var shift = Vector3.Zero;
            for (int i = 0; i < limbs.Length; i++)
                foreach (var (local, r) in groundProbes[i])
                {
                    var p = ProbeAt(i, local, limbs[i].position, limbs[i].rotation);
                    if (OutOfGround(p, r) is { } way && way.LengthSquared() > shift.LengthSquared()) shift = way;
                }
            if (shift == Vector3.Zero) break;
            foreach (var limb in limbs) limb.position += shift;
        }
        if (throwPoses.Length != limbs.Length) throwPoses = new (Vector3, Quaternion)[limbs.Length];
        for (int i = 0; i < limbs.Length; i++) throwPoses[i] = (limbs[i].position, limbs[i].rotation);
    }

    // The way out of the ground for a sphere at p whose middle lies behind a face (a ray up meets its back), or null.
    private static Vector3? OutOfGround(Vector3 p, float radius)
    {
        if (!Physics.Raycast(p, Vector3.UnitY, out var up, 400f, GroundMask, QueryTriggerInteraction.Ignore) || !up.backFace) return null;
        var n = Vector3.Normalize(up.normal);
        if (n.Y < 0f) n = -n;
        float depth = Vector3.Dot(up.point - p, n);
        return depth < 0f ? null : n * (depth + radius + GroundSkin);
    }

    /// <summary>
    /// As the limbs get their collisions: where the frames without them carried a limb into the static ground (left
    /// inside it, where the faces would not meet it from behind), the whole rig is taken back along its path to where
    /// the first such limb met a face, keeping its speed, so the face's contact meets it there from the front.
    /// </summary>
    private void StopAtGround()
    {
        if (throwPoses.Length != limbs.Length) return;
        float t = 1f;
        for (int i = 0; i < limbs.Length; i++)
        {
            var (from, fromRotation) = throwPoses[i];
            foreach (var (local, r) in groundProbes[i])
            {
                var a = ProbeAt(i, local, from, fromRotation);
                var b = ProbeAt(i, local, limbs[i].position, limbs[i].rotation);
                var d = b - a;
                float length = d.Length();
                // Only a limb now inside: one the frames carried wholly through a thin thing (a kerb's block) flies on.
                if (length < 1e-4f || OutOfGround(b, 0f) is null || OutOfGround(a, r) is not null) continue;
                if (Physics.SphereCast(a, r, d / length, out var hit, length, GroundMask, QueryTriggerInteraction.Ignore))
                    t = MathF.Min(t, MathF.Max(0f, hit.distance - GroundSkin) / length);
            }
        }
        if (t >= 1f) return;
        for (int i = 0; i < limbs.Length; i++)
        {
            var (from, fromRotation) = throwPoses[i];
            var limb = limbs[i];
            var to = limb.position;
            var toRotation = limb.rotation;
            limb.rotation = Quaternion.Slerp(fromRotation, toRotation, t);
            limb.position = Vector3.Lerp(from, to, t);
        }
    }
}
