using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using static Velkin.Game.Content.Vehicles.VehiclePart;
using Stage = Velkin.Game.Screens.Rewards.PrizeScreenCameraController;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Effects;
using Velkin.Game.Screens.Rewards;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The prize stage: three wooden crates on a round stage under an orthographic camera, each on a spin with
/// a touch box, a crane-lifted roof and four walls that fall open; the reveal burst and the drum roll. The
/// smaller floor and roof of the costume crates are a template of their own.
/// </summary>
public static class PrizeStageBuilder
{
    public const float CrateWidth = 5.4f;
    public const float CrateHeight = 4.2f;
    /// <summary>
    /// The crates' spacing across the 26 wide start framing: a crate grown by a controller's highlight at either end of
    /// the row keeps a margin from the window's edge, and a gap from its shrunk neighbour.
    /// </summary>
    public const float SlotSpacing = 7.9f;
    public const float StageRadius = 18f;
    public const float CameraPitch = 23f;
    public const float CostumeDollScale = 1.3f;
    public const float OpenSeconds = 1.4f;
    public const float RevealAt = 0.45f;
    internal const string FlapName = "Flap";
    public static readonly Vector3 CameraOffset = new(0f, 9f, -16f);
    /// <summary>Where a camera target sits from its crate: the camera's offset, lowered so the prize fills the middle.</summary>
    public static readonly Vector3 TargetOffset = new(0f, 7.1f, -16f);
    public static readonly Color Backdrop = new(0.16f, 0.12f, 0.32f, 1f);
    public const string BackdropName = "Backdrop";
    private static readonly Color BackdropGlow = new(0.42f, 0.30f, 0.62f, 1f);

    // A unit quad facing the camera: the backdrop's colour at the edges, a glow across its middle.
    private static Mesh BackdropMesh()
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        float[] ys = [-0.5f, -0.1f, 0.15f, 0.5f];
        Color[] row = [Backdrop, BackdropGlow, BackdropGlow, Backdrop * 0.8f];
        for (int r = 0; r < ys.Length; r++)
        {
            positions.Add(new Vector3(-0.5f, ys[r], 0f));
            positions.Add(new Vector3(0.5f, ys[r], 0f));
            colors.Add(row[r]);
            colors.Add(row[r]);
        }
        for (int r = 0; r + 1 < ys.Length; r++)
        {
            int a = 2 * r;
            triangles.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
            triangles.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        var mesh = new Mesh { name = "PrizeBackdrop", vertices = positions.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static readonly Color Wood = new(0.72f, 0.48f, 0.24f);
    private static readonly Color WoodDark = new(0.5f, 0.31f, 0.14f);
    private static readonly Color Metal = new(0.55f, 0.57f, 0.62f);
    private static readonly Color StageTop = new(0.32f, 0.22f, 0.55f);
    private static readonly Color StageRim = new(0.95f, 0.75f, 0.2f);
    private static readonly Color Burst = new(1f, 0.86f, 0.3f);

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.RootTemplate(ContentPaths.PrizeSystem, Build, [.. StageChildren()]),
        ContentEntry.RootTemplate(ContentPaths.CostumeCrate, BuildCostumeCrate),
    ];

    /// <summary>The parts the stage looks up whatever the orientation; the crate roots move between the slots.</summary>
    private static IEnumerable<string> StageChildren()
    {
        for (int i = 0; i < Stage.PRIZE_COUNT; i++)
        {
            yield return Stage.LandscapeSlotName(i);
            yield return Stage.PortraitSlotName(i);
            yield return Stage.TargetName(i);
        }
        yield return Stage.FXPath;
        yield return Stage.AudioPath;
        yield return Stage.CameraPath;
    }

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("UIPrizeSystem");
        var t = root.transform;
        int ui = LayerMask.NameToLayer("UI");
        var stage = Stage.PRIZE_COUNT;
        var camRotation = Quaternion.Euler(CameraPitch, 0f, 0f);
        for (int i = 0; i < stage; i++)
        {
            var landscape = VehicleKit.Anchor(t, Stage.LandscapeSlotName(i), new Vector3((i - 1) * SlotSpacing, 0f, 0f));
            VehicleKit.Anchor(t, Stage.PortraitSlotName(i), new Vector3(0f, (1 - i) * 7.5f, 0f));
            var crateRoot = Crate(t, i, ui);
            crateRoot.position = landscape.position;
            var target = VehicleKit.Anchor(t, Stage.TargetName(i), landscape.position + TargetOffset);
            target.rotation = camRotation;
        }
        SceneParts.Mesh(t, "StageFloor", Meshes.Cylinder(StageRadius, 0.4f, StageTop, 40), new Vector3(0f, -0.2f, 0f)).layer = ui;
        SceneParts.Mesh(t, "StageRim", Meshes.Cylinder(StageRadius + 0.4f, 0.3f, StageRim, 40), new Vector3(0f, -0.3f, 0f)).layer = ui;

        var fx = new GameObject(Stage.FXPath, t);
        var burst = SceneParts.Mesh(fx.transform, "Burst", BurstMesh(), new Vector3(0f, 0.6f, 4.5f), new Vector3(CameraPitch - 90f, 0f, 0f), Looks.unlit);
        burst.layer = ui;
        var spin = burst.AddComponent<Rotator>();
        spin.yRotationSpeed = 40;
        spin.useUnscaledTime = true;

        var audio = new GameObject(Stage.AudioPath, t);
        var source = audio.AddComponent<AudioSource>();
        source.playOnAwake = true;
        source.clip = SoundBank.Clips(AudioManager.SoundType.TimePickupOn)[0];

        var camRoot = VehicleKit.Anchor(t, "CamRoot", CameraOffset);
        camRoot.rotation = camRotation;
        var cam = SceneParts.Camera(camRoot, "Camera", Vector3.Zero, Vector3.Zero, Backdrop);
        cam.gameObject.tag = "Untagged";
        cam.orthographic = true;
        cam.orthographicSize = 7f;
        cam.cullingMask = 1 << ui;
        // Above the run's cameras, below the interface canvas.
        cam.depth = 5f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 80f;
        // A glow behind the stage that fills the camera's view however far it zooms.
        var backdrop = SceneParts.Mesh(cam.transform, BackdropName, BackdropMesh(), new Vector3(0f, 0f, 60f), null, Looks.unlit);
        backdrop.layer = ui;
        backdrop.AddComponent<OrthoGraphicQuadScale>().myCamera = cam;

        var controller = root.AddComponent<Stage>();
        controller.buttonMask = 1 << ui;
        controller.orthoStartMin = 6f;
        controller.orthoStartMax = 0f;
        // The costume framing leaves the crate floor to the top of the screen: a doll that large, arms raised,
        // fills it above the prize's name and keeps clear of the title at the top of its jump.
        controller.costumeDollScale = CostumeDollScale;
        return root;
    }

    /// <summary>One crate root: the spin, the touch box, and the crate with its walls, roof and opening.</summary>
    private static Transform Crate(Transform parent, int index, int layer)
    {
        var root = new GameObject(Stage.CrateRootName(index), parent);
        var spin = root.AddComponent<Rotator>();
        spin.yRotationSpeed = 60;
        spin.enabled = false;

        var touch = new GameObject(Stage.TouchColliderPath, root.transform) { layer = layer };
        // The box's centre is offset as the costume crates' is, so both kinds share the touch object's place.
        touch.transform.localPosition = new Vector3(2f, 2.5f, 0f);
        var box = touch.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(CrateWidth + 0.4f, CrateHeight + 1f, CrateWidth + 0.4f);
        box.center = new Vector3(-2f, -0.3f, 0f);
        touch.AddComponent<Touchable>().touchID = index;

        var crate = new GameObject(Stage.CarCratePath, root.transform);
        crate.transform.localRotation = Quaternion.Euler(0f, 200f, 0f);
        SceneParts.Mesh(crate.transform, Stage.FloorPath, FloorMesh(CrateWidth + 0.2f), Vector3.Zero).layer = layer;
        float half = CrateWidth / 2f;
        Wall(crate.transform, "WallFront", new Vector3(0f, 0.3f, -half), 0f, layer);
        Wall(crate.transform, "WallBack", new Vector3(0f, 0.3f, half), 180f, layer);
        Wall(crate.transform, "WallLeft", new Vector3(-half, 0.3f, 0f), 90f, layer);
        Wall(crate.transform, "WallRight", new Vector3(half, 0.3f, 0f), -90f, layer);
        var anchor = VehicleKit.Anchor(crate.transform, "CraneAnchor", new Vector3(0f, CrateHeight + 0.3f, 0f));
        SceneParts.Mesh(anchor, "Roof", RoofMesh(CrateWidth + 0.4f), Vector3.Zero).layer = layer;

        var animator = crate.AddComponent<Animator>();
        animator.runtimeAnimatorController = CrateOpening(index);
        OpeningAnimation.Sender(crate, Stage.RevealedMessage(index));
        // The walls clatter as they come down flat.
        crate.AddComponent<AE_PlaySound>().sound = AudioManager.SoundType.TreeHit;
        return root.transform;
    }

    /// <summary>A wall on a hinge at its foot, facing out of the crate; it falls outwards when the crate opens.</summary>
    private static void Wall(Transform crate, string name, Vector3 foot, float yaw, int layer)
    {
        var hinge = VehicleKit.Anchor(crate, name, foot);
        hinge.localRotation = Quaternion.Euler(0f, yaw, 0f);
        var flap = VehicleKit.Anchor(hinge, FlapName, Vector3.Zero);
        SceneParts.Mesh(flap, "Panel", WallMesh(), Vector3.Zero).layer = layer;
    }

    private static AnimatorController CrateOpening(int index)
    {
        var clip = new AnimationClip("CrateOpen" + index) { wrapMode = WrapMode.Once };
        clip.SetCurve("CraneAnchor", typeof(Transform), "localPosition.y", OpeningAnimation.Move(CrateHeight + 0.3f, CrateHeight + 14f, 0.1f, 0.9f));
        clip.SetCurve("CraneAnchor", typeof(Transform), "localEulerAngles.y", OpeningAnimation.Move(0f, 40f, 0.1f, 0.9f));
        foreach (string wall in new[] { "WallFront", "WallBack", "WallLeft", "WallRight" })
            clip.SetCurve(wall + "/" + FlapName, typeof(Transform), "localEulerAngles.x", OpeningAnimation.Move(0f, -92f, 0.35f, OpenSeconds));
        clip.AddEvent(new AnimationEvent(RevealAt, nameof(AE_SendMessage.Send)));
        clip.AddEvent(new AnimationEvent(OpenSeconds, nameof(AE_PlaySound.PlaySound)));
        return OpeningAnimation.Controller("Crate" + index, clip);
    }

    private static Mesh FloorMesh(float width) => VehicleKit.Combine("CrateFloor",
    [
        Box(width, 0.3f, width, 0f, 0.15f, 0f, WoodDark),
        Box(width + 0.05f, 0.12f, 0.5f, 0f, 0.2f, -width / 2f + 0.3f, Wood),
        Box(width + 0.05f, 0.12f, 0.5f, 0f, 0.2f, width / 2f - 0.3f, Wood),
    ]);

    private static Mesh RoofMesh(float width) => VehicleKit.Combine("CrateRoof",
    [
        Box(width, 0.35f, width, 0f, 0f, 0f, Wood),
        Box(width + 0.05f, 0.4f, 0.45f, 0f, 0f, 0f, WoodDark),
        Box(0.45f, 0.4f, width + 0.05f, 0f, 0f, 0f, WoodDark),
        Tube(0.18f, 1.2f, 0f, 0.75f, 0f, Metal),
        Axle(0.9f, 0.15f, 0f, 1.5f, 0f, Metal),
    ]);

    /// <summary>A planked panel with a dark frame and a cross brace, its foot at the origin, facing −z.</summary>
    private static Mesh WallMesh()
    {
        float w = CrateWidth, h = CrateHeight;
        var parts = new List<VehiclePart> { Box(w, h, 0.2f, 0f, h / 2f, 0f, Wood) };
        for (int i = 1; i < 5; i++) parts.Add(Box(w - 0.1f, 0.06f, 0.22f, 0f, h * i / 5f, 0f, WoodDark * 0.9f));
        parts.Add(Box(w, 0.45f, 0.3f, 0f, 0.22f, -0.05f, WoodDark));
        parts.Add(Box(w, 0.45f, 0.3f, 0f, h - 0.22f, -0.05f, WoodDark));
        parts.Add(Box(0.45f, h, 0.3f, -w / 2f + 0.22f, h / 2f, -0.05f, WoodDark));
        parts.Add(Box(0.45f, h, 0.3f, w / 2f - 0.22f, h / 2f, -0.05f, WoodDark));
        float diagonal = MathF.Sqrt(w * w + h * h) - 0.8f, angle = MathF.Atan2(h, w) * 180f / MathF.PI;
        parts.Add(Box(diagonal, 0.4f, 0.3f, 0f, h / 2f, -0.07f, WoodDark, 0f, 0f, angle));
        return VehicleKit.Combine("CrateWall", parts);
    }

    /// <summary>Rays of light in a flat fan around the centre, drawn unlit behind the revealed prize.</summary>
    private static Mesh BurstMesh()
    {
        var parts = new List<VehiclePart>();
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            float a = i * 360f / rays, r = a * MathF.PI / 180f;
            parts.Add(Box(0.55f, 0.02f, 4.6f, MathF.Sin(r) * 2.6f, 0f, MathF.Cos(r) * 2.6f, i % 2 == 0 ? Burst : Burst * 0.85f, 0f, a, 0f));
        }
        return VehicleKit.Combine("PrizeBurst", parts);
    }

    /// <summary>The smaller crate that costumes come in: its first mesh is the floor, its second the roof.</summary>
    public static GameObject BuildCostumeCrate()
    {
        var root = GameObject.CreateTemplate("CostumeCrate");
        SceneParts.Mesh(root.transform, Stage.FloorPath, FloorMesh(4.2f), Vector3.Zero);
        SceneParts.Mesh(root.transform, "Roof", RoofMesh(4.4f), Vector3.Zero);
        return root;
    }
}
