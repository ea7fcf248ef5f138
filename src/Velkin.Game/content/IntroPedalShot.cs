using Velkin.Game.Content.Drivers;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Content;

/// <summary>
/// The intro's insert of the driver's foot stamping on the accelerator: a footwell of its own, far under the road
/// where nothing else is in its camera's short view, with the two pedals and a pair of seated legs that put on the
/// leg meshes of the costume the driver wears as the shot starts. The right foot rocks down with the pedal and the
/// engine revs.
/// </summary>
internal static class IntroPedalShot
{
    public const string SetName = "Shot_Pedal", LegsName = "Legs", PedalName = "Accelerator", PressState = "Press";
    public const float Duration = 0.5f, PressFrom = 0.12f, PressTime = 0.22f;

    /// <summary>Where the footwell stands, from the car's spawn point: below the world's floor.</summary>
    public static readonly Vector3 Below = new(0f, -200f, 0f);

    /// <summary>The right foot's turn about the ankle, resting on the pedal and pressed, in degrees (toes down positive).</summary>
    public const float FootRest = -14f, FootPressed = 18f, PedalPressed = 22f;

    private static readonly Color Carpet = new(0.24f, 0.23f, 0.26f), Panel = new(0.36f, 0.36f, 0.4f), Rubber = new(0.2f, 0.2f, 0.22f),
        Steel = new(0.7f, 0.72f, 0.76f), Dark = new(0.05f, 0.05f, 0.07f);

    private const float HipY = 0.5f, HipZ = -0.4f;
    private static readonly float HipX = DriverFigure.Brob.hipWidth / 2f - 0.07f;

    public static CutsceneShot Build(Transform parent, Vector3 carSpawn)
    {
        var set = new GameObject(SetName, parent);
        set.transform.position = carSpawn + Below;
        Model(set.transform, "Floor", Meshes.Box(new Vector3(1.4f, 0.02f, 1.4f), Carpet), new Vector3(0f, -0.01f, 0f));
        Model(set.transform, "Firewall", Meshes.Box(new Vector3(1.4f, 0.8f, 0.04f), Panel), new Vector3(0f, 0.4f, 0.5f));
        Model(set.transform, "Tunnel", Meshes.Box(new Vector3(0.22f, 0.3f, 1.4f), Panel), new Vector3(-0.42f, 0.15f, 0f));
        // The brake stands still beside the foot; the accelerator turns about its hinge on the floor.
        Pedal(set.transform, "Brake", new Vector3(-0.12f, 0.03f, 0.2f));
        Pedal(set.transform, PedalName, new Vector3(HipX, 0.03f, 0.12f));
        Legs(set.transform);

        var cam = SceneParts.Camera(set.transform, "ShotCamera", new Vector3(0.62f, 0.32f, -0.12f), Vector3.Zero, Dark, 42f);
        cam.transform.localRotation = Quaternion.LookRotation(new Vector3(HipX, 0.1f, 0.16f) - new Vector3(0.62f, 0.32f, -0.12f));
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 3f;
        cam.depth = 2f;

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

    private static void Model(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Looks.lit;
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

    /// <summary>The press: the right foot rocks toes down about the ankle and the accelerator goes down under it.</summary>
    private static AnimatorController Press()
    {
        const string foot = LegsName + "/UpperLegRight/LowerLegRight/FootRight";
        var clip = new AnimationClip("IntroPedalPress") { wrapMode = WrapMode.Once };
        clip.SetCurve(foot, typeof(Transform), "localEulerAngles.x",
            new AnimationCurve(new Keyframe(0f, FootRest), new Keyframe(PressFrom, FootRest), new Keyframe(PressTime, FootPressed), new Keyframe(Duration, FootPressed)));
        clip.SetCurve(PedalName, typeof(Transform), "localEulerAngles.x",
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(PressFrom, 0f), new Keyframe(PressTime, PedalPressed), new Keyframe(Duration, PedalPressed)));
        var controller = new AnimatorController("IntroPedal");
        controller.AddState(PressState, clip);
        return controller;
    }
}
