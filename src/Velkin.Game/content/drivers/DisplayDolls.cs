/*
 * Builds the two drivers as standing dolls and, for each display animation name, an animator
 * controller to move them. The entries hold factories, so a figure or a set of clips is made when
 * its factory runs and not when the list is. Doll straightens a figure from DriverRigs and puts an
 * Animator on its root; Controller gets arm angles from PoseOf and writes them into three clips
 * joined by triggers. Doll and clips meet through the same bone paths and PelvisHeight, so a
 * renamed bone or a new height has to hold for both.
 */
using Velkin.Game.Base;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Content.Drivers;

/// <summary>
/// The standing display dolls of the two drivers, which a costume dresses by swapping meshes, and the
/// costumes' display animations: a looping pose per animation name, a jump for joy on "OnCostumeWon", and a
/// hop with a turn on "OnNewCostume" when a costume is put on.
/// </summary>
public static class DisplayDolls
{
    public const string WonTrigger = "OnCostumeWon";
    public const string NewCostumeTrigger = "OnNewCostume";
    public const string PresentState = "Present";
    /// <summary>
    /// Time of the hop's last keys; it must stay above 0.3, where the key before them sits.
    /// </summary>
    public const float PresentSeconds = 0.6f;
    public const string IdleState = "Idle";
    public const string WonState = "Won";
    /// <summary>
    /// Goes with the leg lengths in DriverFigure (0.4 + 0.38), and is the level at which the clips
    /// begin and end.
    /// </summary>
    public const float PelvisHeight = 0.9f;
    /// <summary>
    /// Must stay above 0.6, where the landing dip of the Won clip is keyed.
    /// </summary>
    public const float JumpSeconds = 0.7f;

    /// <summary>
    /// The side is added at both levels, as in "Pelvis/MiddleSpine/UpperArmLeft/LowerArmLeft".
    /// </summary>
    private const string Arm = "Pelvis/MiddleSpine/UpperArm";
    private const string Forearm = "/LowerArm";

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.Template(ContentPaths.DollMale, () => Doll("DollMale", DriverFigure.Brob, CostumeLooks.Default(0))),
        ContentEntry.Template(ContentPaths.DollFemale, () => Doll("DollFemale", DriverFigure.Zeela, CostumeLooks.Default(1))),
        .. AnimationNames().Select(static name =>
            ContentEntry.Asset<RuntimeAnimatorController>(ContentPaths.CostumeAnimationsFolder + "/" + name, () => Controller(name))),
    ];

    /// <summary>The display animation names the costume catalogue uses.</summary>
    public static IEnumerable<string> AnimationNames() =>
    [
        "Idle_Brob", "Idle_Zeela", "Wave", "Pose_Racer", "Pose_Chef", "Pose_Pirate", "Pose_Astronaut", "Pose_Knight", "Pose_Cowboy",
        "Pose_Diver", "Pose_Mummy", "Pose_Ninja", "Pose_Viking", "Pose_Robot", "Pose_Clown", "Pose_Surfer", "Pose_Wizard", "Pose_Zombie",
        "Pose_Frank", "Pose_Snow1", "Pose_Xmaself1", "Pose_Farmer", "Pose_Punk", "Pose_Mime", "Pose_Lumberjack", "Pose_Detective",
        "Pose_Bee", "Pose_Dino", "Pose_Elf", "Pose_Pharaoh", "Pose_Samurai", "Pose_Referee", "Pose_Tourist",
    ];

    /// <summary>The driver's figure without physics, stood up with its feet on the origin, facing +z.</summary>
    public static GameObject Doll(string name, DriverFigure.Build build, DriverLook look)
    {
        var root = DriverRigs.Figure(name, build, look, false);
        var t = root.transform;
        t.Find(Driver.PelvisPath)!.localPosition = new Vector3(0f, PelvisHeight, 0f);
        foreach (string side in new[] { "Left", "Right" })
        {
            t.Find("Pelvis/UpperLeg" + side)!.localRotation = Quaternion.Identity;
            t.Find("Pelvis/UpperLeg" + side + "/LowerLeg" + side)!.localRotation = Quaternion.Identity;
            // The same 8 degrees as the idle pose in PoseOf. A positive turn about z swings a
            // hanging arm towards +x, hence the opposite signs for the two sides.
            t.Find(Arm + side)!.localRotation = Quaternion.Euler(0f, 0f, side == "Left" ? -8f : 8f);
            t.Find(Arm + side + Forearm + side)!.localRotation = Quaternion.Identity;
        }
        // The rig's faces come with its physics; the doll wears the cheerful one, under the head whose mesh a costume swaps.
        var head = t.Find(Driver.HeadPath)!;
        VehicleKit.Model(Driver.FaceNames[0], head, DriverFigure.Face(Driver.FaceNames[0]), VehicleKit.solid);
        // Sits on the root because the clips' bone paths start at "Pelvis" beneath it. No
        // controller is assigned here.
        root.AddComponent<Animator>();
        return root;
    }

    /// <summary>Arm angles about the body's forward axis: upper and lower, right side (the left mirrors them).</summary>
    private readonly record struct Pose(float upper, float lower, float waveRight);

    /// <summary>
    /// An angle of 0 hangs down, 90 points sideways and 150 reaches up; the lower angle is measured
    /// from the upper arm. A waveRight above 0 takes the place of the right arm's upper angle.
    /// </summary>
    private static Pose PoseOf(string name)
    {
        if (name.StartsWith("Idle", StringComparison.Ordinal)) return new Pose(8f, 0f, 0f);
        if (name == "Wave") return new Pose(8f, 0f, 150f);
        // The character codes pick one of three stances, the same on each run, which a string's
        // hash code would not promise. "Pose_Chef" adds up to 876, remainder 0: both arms up.
        // "Pose_Elf" gives 781, remainder 1: forearms folded in towards the hips. "Pose_Bee" gives
        // 770, remainder 2: upper arms level, forearms upright.
        int kind = name.Sum(c => c) % 3;
        return kind switch
        {
            0 => new Pose(150f, 0f, 0f),
            1 => new Pose(40f, -95f, 0f),
            _ => new Pose(90f, 90f, 0f),
        };
    }

    public static AnimatorController Controller(string name)
    {
        var pose = PoseOf(name);
        // The curves of this clip all last 1.6 seconds and end on the value they began with, so
        // the loop repeats without a jump.
        var idle = new AnimationClip(name) { wrapMode = WrapMode.Loop };
        idle.SetCurve(Driver.PelvisPath, typeof(Transform), "localPosition.y",
            new AnimationCurve(new Keyframe(0f, PelvisHeight), new Keyframe(0.8f, PelvisHeight - 0.03f), new Keyframe(1.6f, PelvisHeight)));
        // For "Wave" the right arm swings twice between 150 and 172 degrees while the left hangs
        // at -8; other names hold the right arm still.
        float right = pose.waveRight > 0f ? pose.waveRight : pose.upper;
        idle.SetCurve(Arm + "Right", typeof(Transform), "localEulerAngles.z", pose.waveRight > 0f
            ? new AnimationCurve(new Keyframe(0f, right), new Keyframe(0.4f, right + 22f), new Keyframe(0.8f, right), new Keyframe(1.2f, right + 22f), new Keyframe(1.6f, right))
            : AnimationCurve.Constant(0f, 1.6f, right));
        idle.SetCurve(Arm + "Left", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0f, 1.6f, -pose.upper));
        idle.SetCurve(Arm + "Right" + Forearm + "Right", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0f, 1.6f, pose.waveRight > 0f ? 0f : pose.lower));
        idle.SetCurve(Arm + "Left" + Forearm + "Left", typeof(Transform), "localEulerAngles.z", AnimationCurve.Constant(0f, 1.6f, -pose.lower));

        var won = new AnimationClip(name + "_Won") { wrapMode = WrapMode.Once };
        // A crouch, a leap to 0.55 above standing height, a dip on landing, then standing height
        // again. The arm curves below also return to the idle angles, so going back to Idle does
        // not snap.
        won.SetCurve(Driver.PelvisPath, typeof(Transform), "localPosition.y",
            new AnimationCurve(new Keyframe(0f, PelvisHeight), new Keyframe(0.1f, PelvisHeight - 0.12f), new Keyframe(0.35f, PelvisHeight + 0.55f), new Keyframe(0.6f, PelvisHeight - 0.08f), new Keyframe(JumpSeconds, PelvisHeight)));
        won.SetCurve(Arm + "Right", typeof(Transform), "localEulerAngles.z", new AnimationCurve(new Keyframe(0f, right), new Keyframe(0.3f, 165f), new Keyframe(JumpSeconds, right)));
        won.SetCurve(Arm + "Left", typeof(Transform), "localEulerAngles.z", new AnimationCurve(new Keyframe(0f, -pose.upper), new Keyframe(0.3f, -165f), new Keyframe(JumpSeconds, -pose.upper)));

        // Putting a costume on: a small hop with a full turn, so the new look is seen from every side.
        var present = new AnimationClip(name + "_Present") { wrapMode = WrapMode.Once };
        present.SetCurve(Driver.PelvisPath, typeof(Transform), "localPosition.y",
            new AnimationCurve(new Keyframe(0f, PelvisHeight), new Keyframe(0.08f, PelvisHeight - 0.06f), new Keyframe(0.3f, PelvisHeight + 0.18f), new Keyframe(PresentSeconds, PelvisHeight)));
        // A full 360 degrees ends facing the way it began, so Idle can take over without a visible
        // turn.
        present.SetCurve(Driver.PelvisPath, typeof(Transform), "localEulerAngles.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(PresentSeconds, 360f)));

        var controller = new AnimatorController(name);
        controller.AddParameter(WonTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(NewCostumeTrigger, AnimatorControllerParameterType.Trigger);
        var idleState = controller.AddState(IdleState, idle);
        var wonState = controller.AddState(WonState, won);
        var presentState = controller.AddState(PresentState, present);
        idleState.AddTransition(wonState).AddCondition(AnimatorConditionMode.If, 0f, WonTrigger);
        idleState.AddTransition(presentState).AddCondition(AnimatorConditionMode.If, 0f, NewCostumeTrigger);
        // A costume put on in mid-hop starts the hop again. Won has no such transition and leaves
        // only at the end of its clip, and Present does not answer to the won trigger.
        presentState.AddTransition(presentState).AddCondition(AnimatorConditionMode.If, 0f, NewCostumeTrigger);
        wonState.AddTransition(idleState, hasExitTime: true);
        presentState.AddTransition(idleState, hasExitTime: true);
        return controller;
    }
}
