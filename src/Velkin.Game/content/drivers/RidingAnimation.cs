using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Content.Drivers;

/// <summary>
/// The riding animation every two-wheeler's rider takes: an idle sit until the "Riding" trigger, then a blend
/// tree over "RiderPosition" (the steering lean, -1 into a left turn to 1 into a right one) and "Airborne"
/// (-1 on the ground to 1 in the air). On the ground the rider cruises with a little bob and looks about, or
/// hangs into the turn with the head up; in the air he stands up on the footrests and crouches over the bars.
/// The clips pose the hips, torso and head; arms and legs keep their seated rest here, and the vehicle's own
/// riding fit (<see cref="RidingController"/>) bends them onto its grips and footrests after each sample.
/// </summary>
public static class RidingAnimation
{
    /// <summary>The controller's resource path, as the vehicle catalogue names it.</summary>
    public const string ControllerPath = "Common/Animations/RideBike";

    public const string RidingTrigger = "Riding", RiderPosition = "RiderPosition", Airborne = "Airborne";
    public const string IdleState = "Idle", RidingState = "Riding";

    private const float RideSeconds = 1f, IdleSeconds = 4f;
    private const int Keys = 8;

    // Hips at rest in the seat (the rig's own), and how far they rise standing on the footrests.
    private static readonly Vector3 Hips = new(0f, 0.1f, -0.05f);
    private const float StandUp = 0.14f;

    // A left lean rolls the body towards -x: a positive roll.
    private const float LeanRoll = 16f;

    private static readonly (string path, Vector3 euler)[] LimbRest =
    [
        (Driver.UpperArmLeftPath, new(-55f, 0f, 0f)), (Driver.UpperArmLeftPath + "/LowerArmLeft", new(-30f, 0f, 0f)),
        (Driver.UpperArmRightPath, new(-55f, 0f, 0f)), (Driver.UpperArmRightPath + "/LowerArmRight", new(-30f, 0f, 0f)),
        (Driver.LegPaths[0], new(-85f, 0f, 0f)), (Driver.LegPaths[1], new(80f, 0f, 0f)),
        (Driver.LegPaths[3], new(-85f, 0f, 0f)), (Driver.LegPaths[4], new(80f, 0f, 0f)),
    ];

    public static IReadOnlyList<ContentEntry> entries { get; } =
        [ContentEntry.Asset<RuntimeAnimatorController>(ControllerPath, Build)];

    /// <summary>One frame of the rider: the hips' place and turn, the torso's and the head's turn (degrees).</summary>
    public readonly record struct Pose(Vector3 hips, Vector3 pelvis, Vector3 torso, Vector3 head);

    public static AnimatorController Build()
    {
        var controller = new AnimatorController("RideBike");
        controller.AddParameter(RidingTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(RiderPosition, AnimatorControllerParameterType.Float);
        controller.AddParameter(Airborne, AnimatorControllerParameterType.Float).defaultFloat = -1f;

        var idle = controller.AddState(IdleState, Clip("Ride_Idle", IdleSeconds, Idle));
        var tree = new BlendTree("Ride") { blendType = BlendTreeType.FreeformCartesian2D, blendParameter = RiderPosition, blendParameterY = Airborne };
        tree.AddChild(Clip("Ride_Cruise", RideSeconds, t => Cruise(t)), new Vector2(0f, -1f));
        tree.AddChild(Clip("Ride_LeanLeft", RideSeconds, t => Lean(t, -1f)), new Vector2(-1f, -1f));
        tree.AddChild(Clip("Ride_LeanRight", RideSeconds, t => Lean(t, 1f)), new Vector2(1f, -1f));
        tree.AddChild(Clip("Ride_Air", RideSeconds, t => Air(t, 0f)), new Vector2(0f, 1f));
        tree.AddChild(Clip("Ride_AirLeft", RideSeconds, t => Air(t, -1f)), new Vector2(-1f, 1f));
        tree.AddChild(Clip("Ride_AirRight", RideSeconds, t => Air(t, 1f)), new Vector2(1f, 1f));
        var riding = controller.AddState(RidingState, tree);
        var enter = controller.AddAnyStateTransition(riding);
        enter.AddCondition(AnimatorConditionMode.If, 0f, RidingTrigger);
        enter.canTransitionToSelf = false;
        controller.defaultState = idle;
        return controller;
    }

    // Sitting on a standing bike: upright, breathing, looking about.
    public static Pose Idle(float t)
    {
        float w = t * MathF.Tau;
        return new Pose(Hips + new Vector3(0f, 0.004f * MathF.Sin(2f * w), 0f), Vector3.Zero,
            new Vector3(RidingController.RidePitch - 4f + 1.2f * MathF.Sin(2f * w), 0f, 0f),
            new Vector3(-4f + 3f * MathF.Sin(w), 28f * MathF.Sin(w), -4f * MathF.Sin(w)));
    }

    // Cruising: a crouch that bobs twice a second with the road, a sway, eyes on the road ahead.
    public static Pose Cruise(float t, float bob = 1f)
    {
        float w = t * MathF.Tau;
        return new Pose(Hips + new Vector3(0f, 0.008f * bob * MathF.Sin(2f * w), 0f), Vector3.Zero,
            new Vector3(RidingController.RidePitch + 2f * bob * MathF.Sin(2f * w), 3f * MathF.Sin(w), 2f * MathF.Sin(w)),
            new Vector3(-RidingController.RidePitch - 2f * bob * MathF.Sin(2f * w), -4f * MathF.Sin(w), -2f * MathF.Sin(w)));
    }

    // Into a turn: the hips slide to the inside, the body hangs into it, the head stays nearer level and looks through it.
    public static Pose Lean(float t, float side)
    {
        var cruise = Cruise(t, 0.6f);
        return cruise with
        {
            hips = cruise.hips + new Vector3(0.04f * side, -0.01f, 0f),
            pelvis = new Vector3(0f, 4f * side, -6f * side),
            torso = cruise.torso + new Vector3(4f, 8f * side, -LeanRoll * side),
            head = cruise.head + new Vector3(-4f, 14f * side, 9f * side),
        };
    }

    // In the air: up off the seat on the footrests, crouched forward over the bars, head up looking for the landing.
    public static Pose Air(float t, float side)
    {
        float w = t * MathF.Tau;
        return new Pose(Hips + new Vector3(0.02f * side, StandUp + 0.01f * MathF.Sin(w), -0.08f), new Vector3(12f, 0f, -5f * side),
            new Vector3(RidingController.RidePitch + 14f + 2f * MathF.Sin(w), 6f * side, -8f * side),
            new Vector3(-RidingController.RidePitch - 20f, 8f * side, 4f * side));
    }

    /// <summary>A looping clip of <paramref name="pose"/> sampled at even keys with smooth, closing tangents.</summary>
    public static AnimationClip Clip(string name, float seconds, Func<float, Pose> pose)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop, length = seconds };
        // Plain loops over the keys: the queries over poses, vectors and rotations compiled about 40 methods at the
        // first rider of a start.
        Vector3[] hips = new Vector3[Keys + 1], pelvis = new Vector3[Keys + 1], torso = new Vector3[Keys + 1], head = new Vector3[Keys + 1];
        for (int i = 0; i <= Keys; i++)
        {
            var p = pose(i / (float)Keys);
            hips[i] = p.hips;
            pelvis[i] = p.pelvis;
            torso[i] = p.torso;
            head[i] = p.head;
        }
        Position(clip, Driver.PelvisPath, hips, seconds);
        Rotation(clip, Driver.PelvisPath, pelvis, seconds);
        Rotation(clip, Driver.TorsoPath, torso, seconds);
        Rotation(clip, Driver.HeadPath, head, seconds);
        foreach (var (path, euler) in LimbRest)
        {
            var still = new Vector3[Keys + 1];
            for (int i = 0; i < still.Length; i++) still[i] = euler;
            Rotation(clip, path, still, seconds);
        }
        return clip;
    }

    private static float[] Component(Vector3[] values, int c)
    {
        var column = new float[values.Length];
        for (int i = 0; i < values.Length; i++) column[i] = c == 0 ? values[i].X : c == 1 ? values[i].Y : values[i].Z;
        return column;
    }

    private static float[] Component(Quaternion[] values, int c)
    {
        var column = new float[values.Length];
        for (int i = 0; i < values.Length; i++) column[i] = c switch { 0 => values[i].X, 1 => values[i].Y, 2 => values[i].Z, _ => values[i].W };
        return column;
    }

    private static void Position(AnimationClip clip, string path, Vector3[] values, float seconds)
    {
        for (int c = 0; c < 3; c++)
            clip.SetCurve(path, typeof(Transform), "localPosition." + "xyz"[c], Loop(Component(values, c), seconds));
    }

    private static void Rotation(AnimationClip clip, string path, Vector3[] eulers, float seconds)
    {
        var q = new Quaternion[eulers.Length];
        for (int i = 0; i < eulers.Length; i++)
        {
            q[i] = Quaternion.Euler(eulers[i]);
            // Neighbouring keys on one hemisphere, so the components interpolate the short way.
            if (i > 0 && Quaternion.Dot(q[i - 1], q[i]) < 0f) q[i] = Quaternion.Negate(q[i]);
        }
        for (int c = 0; c < 4; c++)
            clip.SetCurve(path, typeof(Transform), "localRotation." + "xyzw"[c], Loop(Component(q, c), seconds));
    }

    // Keys evenly over one loop (the last equal to the first), with Catmull-Rom tangents that wrap round.
    private static AnimationCurve Loop(float[] values, float seconds)
    {
        int n = values.Length - 1;
        float dt = seconds / n;
        var keys = new Keyframe[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float before = values[(i - 1 + n) % n], after = values[(i + 1) % n];
            float tangent = (after - before) / (2f * dt);
            keys[i] = new Keyframe(i * dt, values[i], tangent, tangent);
        }
        return new AnimationCurve(keys);
    }
}
