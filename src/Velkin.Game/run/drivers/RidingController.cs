using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Drivers;

/// <summary>
/// Fits the animated rider to the two-wheeler it sits on. The riding animation is shared by every bike; each
/// bike has its own seat, bars and footrests. When fitted, the rider leans forward from the animated pose just
/// enough to reach the bars; after each animator sample the hips come down when a foot could not reach its rest,
/// the torso leans further when a hand could not reach its grip, and both arms and legs are bent onto the
/// vehicle's hand and foot anchors. The anchors are the vehicle's own, so a ghost rider holds its ghost's bars.
/// </summary>
public sealed class RidingController : Behaviour
{
    /// <summary>The share of a limb's length it reaches to at most, so elbows and knees never lock straight.</summary>
    public const float ArmReach = 0.96f, LegReach = 0.97f;

    /// <summary>The most the fit leans the rider back or forward from the animated pose, in degrees.</summary>
    public const float MinLean = -12f, MaxLean = 50f;

    public Vehicle? vehicle;
    public Transform? pelvis, torso;
    public Transform?[] arms = new Transform?[6], legs = new Transform?[6];
    public Transform? leftGrip, rightGrip, leftFootrest, rightFootrest;
    /// <summary>The fitted forward lean, in degrees, added to the animated torso.</summary>
    public float seatLean;
    /// <summary>The torso pitch, in degrees, of the animated cruising pose that the fit is measured from.</summary>
    public const float RidePitch = 10f;

    private float armLength, legLength;

    protected override void Awake()
    {
        var root = transform;
        pelvis = root.Find(Driver.PelvisPath);
        torso = root.Find(Driver.TorsoPath);
        arms = [root.Find(Driver.UpperArmLeftPath), root.Find(Driver.UpperArmLeftPath + "/LowerArmLeft"), root.Find(Driver.HandLeftPath),
            root.Find(Driver.UpperArmRightPath), root.Find(Driver.UpperArmRightPath + "/LowerArmRight"), root.Find(Driver.HandRightPath)];
        legs = Driver.LegPaths.Select(p => root.Find(p)).ToArray();
        armLength = Length(arms, 0);
        legLength = Length(legs, 0);
    }

    private static float Length(Transform?[] limb, int at) =>
        limb[at] is { } u && limb[at + 1] is { } l && limb[at + 2] is { } e ? Vector3.Distance(u.position, l.position) + Vector3.Distance(l.position, e.position) : 0f;

    /// <summary>Takes the vehicle's grips and footrests and finds the lean that brings the hands to the bars.</summary>
    public void Fit(Vehicle on)
    {
        vehicle = on;
        var bars = on.steeringWheelRoot;
        leftGrip = bars?.Find(Vehicle.LeftHandAnchorName);
        rightGrip = bars?.Find(Vehicle.RightHandAnchorName);
        leftFootrest = Deep(on.transform, Vehicle.LeftFootAnchorName);
        rightFootrest = Deep(on.transform, Vehicle.RightFootAnchorName);
        seatLean = FitLean();
    }

    // The most upright lean at which both grips are within reach of the animated riding pose.
    private float FitLean()
    {
        if (torso is null || leftGrip is null || rightGrip is null || arms[0] is null || arms[3] is null) return 0f;
        var kept = torso.localRotation;
        float best = MaxLean, bestGap = float.MaxValue;
        for (float lean = MinLean; lean <= MaxLean; lean += 1f)
        {
            torso.localRotation = Quaternion.Euler(RidePitch + lean, 0f, 0f);
            float gap = MathF.Max(Vector3.Distance(arms[0]!.position, leftGrip.position), Vector3.Distance(arms[3]!.position, rightGrip.position));
            if (gap <= armLength * ArmReach * 0.92f) { best = lean; break; }
            if (gap < bestGap) (best, bestGap) = (lean, gap);
        }
        torso.localRotation = kept;
        return best;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (vehicle is null || !vehicle || torso is null || pelvis is null) return;
        torso.localRotation = Quaternion.Euler(seatLean, 0f, 0f) * torso.localRotation;
        var side = transform.right;
        var up = transform.up;
        var forward = transform.forward;
        if (leftFootrest is not null && rightFootrest is not null && AllFound(legs))
        {
            LowerHips(up);
            TwoBoneIK.Solve(legs[0]!, legs[1]!, legs[2]!, leftFootrest.position, forward - side * 0.3f + up * 0.2f);
            TwoBoneIK.Solve(legs[3]!, legs[4]!, legs[5]!, rightFootrest.position, forward + side * 0.3f + up * 0.2f);
        }
        if (leftGrip is not null && rightGrip is not null && AllFound(arms))
        {
            LeanToBars();
            TwoBoneIK.Solve(arms[0]!, arms[1]!, arms[2]!, leftGrip.position, -side - up * 0.6f - forward * 0.4f);
            TwoBoneIK.Solve(arms[3]!, arms[4]!, arms[5]!, rightGrip.position, side - up * 0.6f - forward * 0.4f);
        }
    }

    // Standing up on the pegs in the air must not lift the feet off them: the hips drop until both legs reach.
    private void LowerHips(Vector3 up)
    {
        float reach = legLength * LegReach;
        float drop = MathF.Max(Drop(legs[0]!, leftFootrest!, up, reach), Drop(legs[3]!, rightFootrest!, up, reach));
        if (drop > 0f) pelvis!.position -= up * drop;
    }

    // How far a hip must come down along up for its foot to reach its rest; none when it already does.
    private static float Drop(Transform hip, Transform rest, Vector3 up, float reach)
    {
        var v = rest.position - hip.position;
        if (v.Length() <= reach) return 0f;
        float vertical = Vector3.Dot(v, up);
        float across2 = v.LengthSquared() - vertical * vertical;
        float allowed = MathF.Sqrt(MathF.Max(reach * reach - across2, 0f));
        return MathF.Max(0f, MathF.Abs(vertical) - allowed);
    }

    private static bool AllFound(Transform?[] limb)
    {
        foreach (var bone in limb)
            if (bone is null) return false;
        return true;
    }

    // A pose that carries a shoulder away from its grip (sitting up in the air, hanging into a turn) turns the
    // torso towards that grip until both are in reach again.
    private void LeanToBars()
    {
        float reach = armLength * ArmReach;
        for (int i = 0; i < 8; i++)
        {
            var (shoulder, grip) = (arms[0]!.position, leftGrip!.position);
            if (Vector3.Distance(arms[3]!.position, rightGrip!.position) > Vector3.Distance(shoulder, grip))
                (shoulder, grip) = (arms[3]!.position, rightGrip.position);
            float gap = Vector3.Distance(shoulder, grip);
            if (gap <= reach) return;
            var from = shoulder - torso!.position;
            var to = grip - torso.position;
            float full = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)), -1f, 1f));
            if (full < 1e-4f) return;
            float wanted = MathF.Min(full, (gap - reach) / MathF.Max(from.Length(), 0.1f) + 0.01f);
            var turn = Quaternion.Slerp(Quaternion.Identity, Quaternion.FromToRotation(from, to), wanted / full);
            torso.rotation = Quaternion.Normalize(turn * torso.rotation);
        }
    }

    private static Transform? Deep(Transform parent, string name)
    {
        foreach (var child in parent.GetComponentsInChildren<Transform>(true))
            if (child.name == name) return child;
        return null;
    }
}
