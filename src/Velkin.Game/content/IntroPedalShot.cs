using Velkin.Game.Content.Drivers;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Content;

/// <summary>
/// The intro's insert of the engine revved: a set of its own, far under the road where nothing else is in its
/// camera's short view. In a car, a footwell with the two pedals and a pair of seated legs that put on the leg meshes
/// of the costume the driver wears as the shot starts, the right foot rocking down with the accelerator; on a
/// two-wheeler, the right end of a handlebar with its brake lever, the rider's gloved hand twisting the throttle grip
/// back (<see cref="IntroInsertFit"/> shows the one that fits the vehicle).
/// </summary>
internal static class IntroPedalShot
{
    public const string SetName = "Shot_Pedal", FootwellName = "Footwell", HandlebarName = "Handlebar", LegsName = "Legs", PedalName = "Accelerator",
        ThrottleName = "Throttle", PressState = "Press";
    public const string LegsPath = FootwellName + "/" + LegsName, PedalPath = FootwellName + "/" + PedalName, ThrottlePath = HandlebarName + "/" + ThrottleName;
    public const float Duration = 0.5f, PressFrom = 0.12f, PressTime = 0.22f;

    /// <summary>Where the footwell stands, from the car's spawn point: below the world's floor.</summary>
    public static readonly Vector3 Below = new(0f, -200f, 0f);

    /// <summary>The right foot's turn about the ankle, resting on the pedal and pressed, in degrees (toes down positive).</summary>
    public const float FootRest = -14f, FootPressed = 18f, PedalPressed = 22f;

    /// <summary>The throttle grip's turn about the bar as the rider twists it open, in degrees (top rolled back).</summary>
    public const float ThrottleOpen = -40f;

    /// <summary>Where the handlebar's set stands in the shot's set: beyond the footwell camera's far plane.</summary>
    public static readonly Vector3 HandlebarAt = new(6f, 0f, 0f);

    private static readonly Color Carpet = new(0.24f, 0.23f, 0.26f), Panel = new(0.36f, 0.36f, 0.4f), Rubber = new(0.2f, 0.2f, 0.22f),
        Steel = new(0.7f, 0.72f, 0.76f), Dark = new(0.05f, 0.05f, 0.07f), TankRed = new(0.62f, 0.12f, 0.1f);

    private const float HipY = 0.5f, HipZ = -0.4f;
    private static readonly float HipX = DriverFigure.Brob.hipWidth / 2f - 0.07f;

    public static CutsceneShot Build(Transform parent, Vector3 carSpawn)
    {
        var set = new GameObject(SetName, parent);
        set.transform.position = carSpawn + Below;
        var well = new GameObject(FootwellName, set.transform).transform;
        Model(well, "Floor", Meshes.Box(new Vector3(1.4f, 0.02f, 1.4f), Carpet), new Vector3(0f, -0.01f, 0f));
        Model(well, "Firewall", Meshes.Box(new Vector3(1.4f, 0.8f, 0.04f), Panel), new Vector3(0f, 0.4f, 0.5f));
        Model(well, "Tunnel", Meshes.Box(new Vector3(0.22f, 0.3f, 1.4f), Panel), new Vector3(-0.42f, 0.15f, 0f));
        // The brake stands still beside the foot; the accelerator turns about its hinge on the floor.
        Pedal(well, "Brake", new Vector3(-0.12f, 0.03f, 0.2f));
        Pedal(well, PedalName, new Vector3(HipX, 0.03f, 0.12f));
        Legs(well);
        var (bar, hand, forearm) = Handlebar(set.transform);

        var wellEye = new Vector3(0.62f, 0.32f, -0.12f);
        var wellLook = Quaternion.LookRotation(new Vector3(HipX, 0.1f, 0.16f) - wellEye);
        var cam = SceneParts.Camera(set.transform, "ShotCamera", wellEye, Vector3.Zero, Dark, 42f);
        cam.transform.localRotation = wellLook;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 3f;
        cam.depth = 2f;

        var fit = set.AddComponent<IntroInsertFit>();
        fit.footwell = well.gameObject;
        fit.handlebar = bar.gameObject;
        fit.shotCamera = cam.transform;
        fit.hand = hand;
        fit.forearm = forearm;
        (fit.wellEye, fit.wellLook) = (wellEye, wellLook);
        // From in front of the bar and to the right, a little above the grip, looking back at the hand on it.
        var eye = HandlebarAt + new Vector3(0.2f, GripY + 0.09f, 0.25f);
        fit.barEye = eye;
        fit.barLook = Quaternion.LookRotation(HandlebarAt + new Vector3(-0.1f, GripY - 0.03f, -0.06f) - eye);

        set.AddComponent<Animator>().runtimeAnimatorController = Press();
        set.SetActive(false);
        return new CutsceneShot
        {
            set = set,
            cameraXForm = cam.transform,
            duration = Duration,
            sounds = [new CutsceneShotSoundFX { timeToPlay = PressFrom, sound = AudioManager.SoundType.PressPedal, spatial = true, attachToPlayer = true }],
        };
    }

    private const float GripY = 0.9f;

    /// <summary>
    /// The right half of a two-wheeler's handlebar at a fork's clamp, with a tank behind it, the brake lever before
    /// the grip, and the throttle grip with the rider's hand on it turning about the bar; the forearm comes from
    /// behind and above, where the rider sits. The hand and forearm are the default costume's until the fit puts the
    /// worn ones on.
    /// </summary>
    private static (Transform bar, MeshFilter hand, MeshFilter forearm) Handlebar(Transform parent)
    {
        var bar = new GameObject(HandlebarName, parent).transform;
        bar.localPosition = HandlebarAt;
        bar.gameObject.SetActive(false);
        Model(bar, "Bar", VehicleKit.Combine("IntroHandlebar",
        [
            VehiclePart.Axle(0.028f, 0.52f, -0.2f, GripY, 0f, Steel),
            VehiclePart.Box(0.09f, 0.07f, 0.07f, -0.44f, GripY - 0.01f, 0f, Dark),
            VehiclePart.Tube(0.05f, 0.5f, -0.44f, GripY - 0.28f, 0.02f, Steel, pitch: 12f),
            VehiclePart.Box(0.34f, 0.2f, 0.5f, -0.55f, GripY - 0.2f, -0.42f, TankRed),
            VehiclePart.Box(0.045f, 0.035f, 0.045f, -0.1f, GripY, 0.035f, Dark),
            VehiclePart.Box(0.16f, 0.012f, 0.02f, -0.03f, GripY + 0.005f, 0.085f, Steel, yaw: -8f),
        ]), Vector3.Zero);

        var throttle = new GameObject(ThrottleName, bar).transform;
        throttle.localPosition = new Vector3(0.01f, GripY, 0f);
        Model(throttle, "Grip", VehicleKit.Combine("IntroThrottleGrip",
        [
            VehiclePart.Axle(0.04f, 0.13f, 0f, 0f, 0f, Rubber),
            VehiclePart.Axle(0.046f, 0.012f, 0.07f, 0f, 0f, Dark),
        ]), Vector3.Zero);
        var look = CostumeLooks.Default(0);
        var b = DriverFigure.Brob;
        // The forearm reaches the grip from the rider's seat: behind, above and a little inboard.
        var elbow = new Vector3(-0.06f, 0.2f, -0.24f);
        var along = Quaternion.FromToRotation(new Vector3(0f, -1f, 0f), Vector3.Normalize(-elbow));
        // Its cuff ends inside the hand, so the sleeve's open end never shows.
        var arm = Model(bar, "LowerArmRight", DriverFigure.Limb("LowerArmRight", DriverFigure.LowerArm, 0.085f * b.limbs, look.skin, look.gloves),
            throttle.localPosition + Vector3.Normalize(elbow) * (DriverFigure.LowerArm + 0.04f));
        arm.transform.localRotation = along;
        // The hand rides on the grip and turns with it, wrapped round it from the wrist.
        var hand = Model(throttle, "HandRight", DriverFigure.Hand(look), elbow * 0.18f);
        hand.transform.localRotation = along;
        bar.gameObject.SetActive(true);
        return (bar, hand.GetComponent<MeshFilter>()!, arm.GetComponent<MeshFilter>()!);
    }

    private static GameObject Model(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        return go;
    }

    // A pad on an arm, rising forward from a hinge on the floor.
    private static void Pedal(Transform parent, string name, Vector3 hinge)
    {
        var pivot = new GameObject(name, parent).transform;
        pivot.localPosition = hinge;
        var batch = new MeshBatch();
        batch.Add(Meshes.Box(new Vector3(0.02f, 0.02f, 0.16f), Steel), new Vector3(0f, 0.06f, 0.05f), new Vector3(-40f, 0f, 0f));
        batch.Add(Meshes.Box(new Vector3(0.1f, 0.012f, 0.14f), Steel), new Vector3(0f, 0.072f, 0.066f), new Vector3(-40f, 0f, 0f));
        batch.Add(Meshes.Box(new Vector3(0.09f, 0.02f, 0.13f), Rubber), new Vector3(0f, 0.08f, 0.06f), new Vector3(-40f, 0f, 0f));
        var pad = new GameObject("Pad", pivot);
        pad.AddComponent<MeshFilter>().sharedMesh = batch.Merge("Intro" + name);
        pad.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
    }

    /// <summary>
    /// The seated legs, hip to foot in the driver's own seated angles, with the default costume's legs until they
    /// take the worn one's.
    /// </summary>
    private static void Legs(Transform parent)
    {
        var legs = new GameObject(LegsName, parent);
        legs.SetActive(false);
        legs.transform.localPosition = new Vector3(0f, HipY, HipZ);
        var look = CostumeLooks.Default(0);
        var b = DriverFigure.Brob;
        foreach (var (side, x) in new[] { ("Left", -HipX), ("Right", HipX) })
        {
            var upper = Limb(legs.transform, "UpperLeg" + side, new Vector3(x, 0f, 0f), -85f, DriverFigure.Limb("UpperLeg" + side, DriverFigure.UpperLeg, 0.14f * b.limbs, look.legs ?? look.trousers));
            var lower = Limb(upper, "LowerLeg" + side, new Vector3(0f, -DriverFigure.UpperLeg, 0f), 80f, DriverFigure.Limb("LowerLeg" + side, DriverFigure.LowerLeg, 0.11f * b.limbs, look.legs ?? look.trousers, look.shoes));
            Limb(lower, "Foot" + side, new Vector3(0f, -DriverFigure.LowerLeg, 0f), side == "Right" ? FootRest : 0f, DriverFigure.Foot(look));
        }
        legs.AddComponent<SetLegMeshes>();
        legs.SetActive(true);
    }

    private static Transform Limb(Transform parent, string name, Vector3 at, float pitch, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = new Vector3(pitch, 0f, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
        return go.transform;
    }

    /// <summary>
    /// The press: the right foot rocks toes down about the ankle and the accelerator goes down under it; on the
    /// handlebar the grip turns open under the hand at the same moments.
    /// </summary>
    private static AnimatorController Press()
    {
        const string foot = LegsPath + "/UpperLegRight/LowerLegRight/FootRight";
        var clip = new AnimationClip("IntroPedalPress") { wrapMode = WrapMode.Once };
        clip.SetCurve(foot, typeof(Transform), "localEulerAngles.x",
            new AnimationCurve(new Keyframe(0f, FootRest), new Keyframe(PressFrom, FootRest), new Keyframe(PressTime, FootPressed), new Keyframe(Duration, FootPressed)));
        clip.SetCurve(PedalPath, typeof(Transform), "localEulerAngles.x",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(PressFrom, 0f), new Keyframe(PressTime, PedalPressed), new Keyframe(Duration, PedalPressed)));
        clip.SetCurve(ThrottlePath, typeof(Transform), "localEulerAngles.x",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(PressFrom, 0f), new Keyframe(PressTime, ThrottleOpen), new Keyframe(Duration, ThrottleOpen)));
        var controller = new AnimatorController("IntroPedal");
        controller.AddState(PressState, clip);
        return controller;
    }
}
