using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Effects;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The wrapped boxes of the reward screens on their pedestal under an orthographic camera: the seasonal
/// gift's, with the spinning spawn points its vehicle or doll stands on, and the coin present's. Opening
/// pops the lid off and folds the box away, and the clip tells the screen when the contents show.
/// </summary>
public static class PresentBoxBuilder
{
    public const string BoxName = "Box";
    public const string LidPath = "Lid";
    public const string CameraName = "Camera";
    public const float PedestalTop = 1.2f, PedestalRadius = 3.2f;
    /// <summary>
    /// The gift's pedestal is wider and lower: a bus or a fire engine at the gift's scale lands with every tyre on it,
    /// and the tallest gift (the ice-cream van's cone) stays under the headline. Its camera looks where the coin
    /// present's does, so the lower box's bow stands clear under the greeting.
    /// </summary>
    public const float GiftPedestalTop = 0.8f, GiftPedestalRadius = 5f;
    public const float OpenAt = 0.55f;
    public const float StartOrthoSize = 2.6f;
    // Low enough that the stage stands clear above the screens' buttons along the bottom.
    public const float StartHeight = 1.6f;
    public const float CameraDistance = 14f;
    /// <summary>
    /// The coin present's camera looks down on the box: seen level, its turned front and side read as two boxes
    /// standing side by side, and from above its lid and ribbon cross tie them into one.
    /// </summary>
    public const float PresentCameraPitch = 10f;
    // Looking down shows the pedestal's top as well: a little farther out and lower, the stage stays between
    // the headline and the buttons along the bottom.
    public const float PresentOrthoSize = 3f;
    public const float PresentAimHeight = 1.3f;

    private static readonly Color GiftPaper = new(0.82f, 0.12f, 0.14f);
    private static readonly Color GiftRibbon = new(0.98f, 0.82f, 0.22f);
    private static readonly Color PresentPaper = new(0.16f, 0.62f, 0.32f);
    private static readonly Color PresentRibbon = new(0.97f, 0.95f, 0.9f);
    private static readonly Color Pedestal = new(0.9f, 0.92f, 0.97f);
    private static readonly Color PedestalRim = new(0.3f, 0.55f, 0.9f);
    private static readonly Color GiftBackdrop = new(0.07f, 0.2f, 0.3f, 1f);
    private static readonly Color PresentBackdrop = new(0.12f, 0.1f, 0.28f, 1f);

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.RootTemplate(ContentPaths.GiftSystem, BuildGift, BoxName, GiftScreen.AudioPath, GiftScreen.VehicleSpawnPath, GiftScreen.CostumeSpawnPath, CameraName),
        ContentEntry.RootTemplate(ContentPaths.CoinPresent, BuildPresent, BoxName, CoinPresentScreen.AudioPath, CameraName),
    ];

    public static GameObject BuildGift()
    {
        var root = Stand("UIGiftSystem", GiftPaper, GiftRibbon, nameof(GiftScreen.OpenGift), GiftBackdrop, AudioManager.SoundType.PresentAwardLarge,
            top: GiftPedestalTop, radius: GiftPedestalRadius);
        var fx = new GameObject("FX", root.transform);
        foreach (var (name, height) in new[] { ("SpawnPointVehicles", GiftPedestalTop + 0.15f), ("SpawnPointCostumes", GiftPedestalTop) })
        {
            var spawn = VehicleKit.Anchor(fx.transform, name, new Vector3(0f, height, 0f));
            spawn.localRotation = Quaternion.Euler(0f, 200f, 0f);
            var spin = spawn.gameObject.AddComponent<Rotator>();
            spin.yRotationSpeed = 45;
            spin.enabled = false;
        }
        return root;
    }

    public static GameObject BuildPresent() =>
        Stand("UICoinPresent", PresentPaper, PresentRibbon, nameof(CoinPresentScreen.OpenPresent), PresentBackdrop, AudioManager.SoundType.UI_WooshOut, PresentCameraPitch, PresentAimHeight, PresentOrthoSize);

    /// <summary>A pedestal with a wrapped box on it, the box's sound, and the camera looking at both.</summary>
    private static GameObject Stand(string name, Color paper, Color ribbon, string message, Color backdrop, AudioManager.SoundType sound,
        float pitch = 0f, float aimHeight = StartHeight, float orthoSize = StartOrthoSize, float top = PedestalTop, float radius = PedestalRadius)
    {
        var root = GameObject.CreateTemplate(name);
        var t = root.transform;
        int ui = LayerMask.NameToLayer("UI");
        var pedestal = SceneParts.Mesh(t, "Pedestal", VehicleKit.Combine("Pedestal",
        [
            Tube(2f * radius, top, 0f, top / 2f, 0f, Pedestal),
            Tube(2f * radius + 0.3f, 0.18f, 0f, top - 0.05f, 0f, PedestalRim),
            Tube(2f * radius + 0.8f, 0.3f, 0f, 0.15f, 0f, PedestalRim),
        ]), Vector3.Zero);
        pedestal.layer = ui;
        var floor = pedestal.AddComponent<BoxCollider>();
        floor.size = new Vector3(2f * radius, top, 2f * radius);
        floor.center = new Vector3(0f, top / 2f, 0f);

        var box = new GameObject(BoxName, t);
        box.transform.localPosition = new Vector3(0f, top, 0f);
        box.transform.localRotation = Quaternion.Euler(0f, 25f, 0f);
        SceneParts.Mesh(box.transform, "Wrapping", BoxMesh(paper, ribbon), Vector3.Zero).layer = ui;
        var lid = VehicleKit.Anchor(box.transform, LidPath, new Vector3(0f, 1.4f, 0f));
        SceneParts.Mesh(lid, "Top", LidMesh(paper, ribbon), Vector3.Zero).layer = ui;
        box.AddComponent<Animator>().runtimeAnimatorController = Opening(name);
        OpeningAnimation.Sender(box, message);

        var audio = new GameObject("Audio", t);
        var source = audio.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Clips(sound)[0];

        // Pitched about the point it looks at, so the stage keeps its place in the picture.
        float rad = pitch * MathF.PI / 180f;
        var at = new Vector3(0f, aimHeight + CameraDistance * MathF.Sin(rad), -CameraDistance * MathF.Cos(rad));
        var cam = SceneParts.Camera(t, CameraName, at, new Vector3(pitch, 0f, 0f), backdrop);
        cam.gameObject.tag = "Untagged";
        cam.orthographic = true;
        cam.orthographicSize = orthoSize;
        cam.cullingMask = 1 << ui;
        cam.depth = 5f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 60f;
        // The world's sun map is far too coarse for this close stage: received, it drew saw-toothed bands on the
        // pedestal and the box's sides.
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(true)) renderer.receiveShadows = false;
        return root;
    }

    /// <summary>The lid pops up and tumbles away, then the box folds down to nothing.</summary>
    private static AnimatorController Opening(string name)
    {
        var clip = new AnimationClip(name + "Open") { wrapMode = WrapMode.Once };
        clip.SetCurve(LidPath, typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, 1.4f), new Keyframe(0.15f, 1.25f), new Keyframe(0.5f, 4.5f), new Keyframe(0.9f, 9f)));
        clip.SetCurve(LidPath, typeof(Transform), "localEulerAngles.z", OpeningAnimation.Move(0f, 70f, 0.15f, 0.9f));
        foreach (string axis in new[] { "x", "y", "z" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, axis == "y" ? 0.85f : 1.1f), new Keyframe(0.3f, 1f), new Keyframe(OpenAt, 1f), new Keyframe(0.8f, 0.001f)));
        clip.AddEvent(new AnimationEvent(OpenAt, nameof(AE_SendMessage.Send)));
        return OpeningAnimation.Controller(name, clip);
    }

    private static Mesh BoxMesh(Color paper, Color ribbon) => VehicleKit.Combine("PresentBox",
    [
        Box(1.6f, 1.4f, 1.6f, 0f, 0.7f, 0f, paper),
        Box(0.3f, 1.42f, 1.62f, 0f, 0.7f, 0f, ribbon),
        Box(1.62f, 1.42f, 0.3f, 0f, 0.7f, 0f, ribbon),
    ]);

    private static Mesh LidMesh(Color paper, Color ribbon) => VehicleKit.Combine("PresentLid",
    [
        Box(1.76f, 0.34f, 1.76f, 0f, 0.17f, 0f, paper),
        Box(0.32f, 0.36f, 1.78f, 0f, 0.17f, 0f, ribbon),
        Box(1.78f, 0.36f, 0.32f, 0f, 0.17f, 0f, ribbon),
        Ball(0.6f, 0.35f, 0.3f, -0.28f, 0.48f, 0f, ribbon),
        Ball(0.6f, 0.35f, 0.3f, 0.28f, 0.48f, 0f, ribbon),
        Ball(0.22f, 0.22f, 0.22f, 0f, 0.42f, 0f, ribbon * 0.85f),
    ]);
}
