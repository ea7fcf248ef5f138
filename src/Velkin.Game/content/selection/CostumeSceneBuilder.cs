using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Content.Selection;

/// <summary>
/// Scene 4, costume selection: both drivers' display dolls on the turning stage, the crash-effect and trail
/// previews, and the costume screen with its category tabs on the left, arrows either side of the doll, the
/// costume's name under it and "use" below, with the pack screens and the purchase dialog beside it.
/// </summary>
internal static class CostumeSceneBuilder
{
    public const string ScreenName = "CostumeScreen";
    public const string EffectsWindowName = "SpecialEffects";

    public static readonly Vector3 DollCamera = new(0f, 2.05f, -5.8f);
    public static readonly Vector3 DollCameraEuler = new(9f, 0f, 0f);
    /// <summary>The still plate's yaw: 180 would face the camera square on.</summary>
    public const float DollYaw = 200f;

    public static readonly Color MaleTab = new(0.20f, 0.45f, 0.85f, 1f);
    public static readonly Color FemaleTab = new(0.78f, 0.30f, 0.62f, 1f);
    public static readonly Color OwnedTab = new(0.85f, 0.62f, 0.12f, 1f);

    public static void Build(Scene scene)
    {
        RenderSettings.fog = false;
        // No road picture: the doll stands close, between the title, the tabs and the arrows, with no wall free round it.
        var stage = SelectionStageBuilder.Build(poster: false);
        stage.camera.clearFlags = CameraClearFlags.Skybox;
        // A driver is a third of a car's length: the camera comes closer and looks at the doll's chest.
        stage.camera.transform.localPosition = DollCamera;
        stage.camera.transform.localEulerAngles = DollCameraEuler;
        // The plate holds still here, turned so the dolls (built facing +z) face the camera from a slight
        // three-quarters: a costume is shown from the front, never from its back.
        if (stage.turntable.GetComponent<Rotator>() is { } spin) spin.enabled = false;
        stage.turntable.localEulerAngles = new Vector3(0f, DollYaw, 0f);
        foreach (var (name, path) in new[] { (CostumeScreen.MaleDollName, ContentPaths.DollMale), (CostumeScreen.FemaleDollName, ContentPaths.DollFemale) })
        {
            if (Resources.Load<GameObject>(path) is not { } template) continue;
            var doll = EngineObject.Instantiate(template, stage.pose.position, stage.pose.rotation, stage.pose);
            // Both stay active until the screen has found them; it then shows the one of the costume on display.
            doll.name = name;
        }
        Previews(stage.pose);

        var canvas = SelectionSceneShell.Build(stage.root);
        var screen = Tree().Build(canvas.transform);
        Finish(screen);
        screen.transform.Find(EffectsWindowName)!.gameObject.AddComponent<CostumeSpecialEffectsWindow>();
        PackScreensBuilder.Build(canvas.transform);
        screen.AddComponent<CostumeScreen>();
        ScreenMargins.Add(canvas, [.. new[] { CostumeScreen.BackPath, "Title", CostumeScreen.CoinsPath }.Select(p => ScreenName + "/" + p)]);
    }

    /// <summary>Crash-effect previews and the trail preview, hidden until a costume shows one.</summary>
    private static void Previews(Transform root)
    {
        var effects = new GameObject(CostumeSpecialEffectsWindow.CrashEffectsPreviewName, root).transform;
        effects.localPosition = new Vector3(0f, 1f, 0f);
        var effectLooks = new (string name, Mesh mesh)[]
        {
            ("HamsterBall", Meshes.Sphere(1.15f, new Color(0.7f, 0.9f, 1f, 0.35f), 24, 16)),
            ("LowGravity", Meshes.Cylinder(0.9f, 0.04f, new Color(0.6f, 0.4f, 1f), 32)),
            ("RocketPack", Meshes.Capsule(0.14f, 0.6f, new Color(0.85f, 0.2f, 0.15f))),
            ("BombBoost", Meshes.Sphere(0.25f, new Color(0.12f, 0.12f, 0.14f))),
        };
        foreach (var (name, mesh) in effectLooks) SceneParts.Mesh(effects, name, mesh, Vector3.Zero).SetActive(false);
        var trails = new GameObject(CostumeSpecialEffectsWindow.ObjectTrailPreviewName, root).transform;
        SceneParts.Mesh(trails, "Christmas", Meshes.Cone(0.3f, 0.7f, new Color(0.15f, 0.55f, 0.2f)), new Vector3(0.9f, 0.2f, 0f)).SetActive(false);
    }

    public static UiNode Tree()
    {
        var screen = new UiNode(ScreenName);
        screen.children.Add(new UiNode("Vignette") { anchor = UiAnchor.topBand, size = new Vector2(0f, 180f), sprite = ShadeRamp.sprite, color = new Color(0f, 0f, 0f, 0.35f) });
        screen.children.Add(ScreenKit.Label("Title", "titlescreen.costumes", "", 56, UiPalette.Header, UiAnchor.Top, new Vector2(0f, -24f), new Vector2(600f, 70f), shadow: true));
        screen.children.Add(ScreenKit.Button(CostumeScreen.BackPath, "common.back", ScreenKit.Pill, UiAnchor.topLeft, new Vector2(24f, -22f), new Vector2(200f, 64f), 28));
        screen.children.Add(CoinsPill());

        // The highlight sits behind the tabs and follows the chosen one. It is light, not gold: gold is the
        // focus ring's colour, and the chosen tab is seldom the focused control.
        screen.children.Add(new UiNode(CostumeScreen.SelectionHighlightPath)
        {
            // Pivoted so that, standing on a tab's pivot (its left middle), it rims the tab by 8 px all round.
            anchor = new UiAnchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f / 276f, 0.5f)), offset = new Vector2(24f, 110f), size = new Vector2(276f, 100f), setup = go =>
            {
                ScreenKit.Rounded(UiPalette.Text, 30f)(go);
                go.GetComponent<UIRoundedRect>()!.raycastTarget = false;
                go.AddComponent<CopyTransform>().copyRotation = false;
            },
        });
        screen.children.Add(Tab(CostumeScreen.ToMalePath, "costumescreen.male", MaleTab, 110f));
        screen.children.Add(Tab(CostumeScreen.ToFemalePath, "costumescreen.female", FemaleTab, 0f));
        screen.children.Add(Tab(CostumeScreen.ToOwnedPath, "costumescreen.owned", OwnedTab, -110f));

        screen.children.Add(Arrow(CostumeScreen.BodyPreviousPath, -200f, 180f));
        screen.children.Add(Arrow(CostumeScreen.BodyNextPath, 200f, 0f));

        screen.children.Add(new UiNode(CostumeScreen.GradientPath) { anchor = UiAnchor.Bottom, offset = new Vector2(0f, 128f), size = new Vector2(600f, 96f), setup = ScreenKit.Rounded(MaleTab, 30f) });
        var name = ScreenKit.Label(CostumeScreen.CostumeNamePath, null, "", 44, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 148f), new Vector2(580f, 60f), shadow: true);
        name.children.Add(ScreenKit.Label("Order", null, "", 24, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, -26f), new Vector2(200f, 30f)));
        screen.children.Add(name);

        screen.children.Add(ScreenKit.Button(CostumeScreen.UsePath, "costumescreen.use", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 22f), new Vector2(320f, 92f), 40));
        screen.children.Add(ScreenKit.Label(CostumeScreen.AvailabilityNotePath, "costumescreen.notavailable", "", 28, ScreenKit.Gold, UiAnchor.Bottom, new Vector2(0f, 40f), new Vector2(760f, 60f), shadow: true, active: false));
        // The store button: its first child is the price; nothing shows it in this build.
        screen.children.Add(new UiNode(CostumeScreen.BuyPath)
        {
            anchor = UiAnchor.bottomRight, offset = new Vector2(-24f, 22f), size = new Vector2(220f, 80f), active = false, setup = ScreenKit.ButtonSetup(ScreenKit.Sky, 24f),
            children = { ScreenKit.Label("Text", null, "", 30, UiPalette.Text) },
        });
        screen.children.Add(new UiNode(CostumeScreen.TransactionStatusPath)
        {
            anchor = UiAnchor.center, offset = new Vector2(0f, 230f), size = new Vector2(600f, 64f), active = false, setup = ScreenKit.Rounded(ScreenKit.Pill, 24f),
            children = { ScreenKit.Label("Text", null, "", 30, UiPalette.Text) },
        });
        screen.children.Add(new UiNode(CostumeScreen.PackWindowPath)
        {
            anchor = UiAnchor.Right, offset = new Vector2(-24f, -120f), size = new Vector2(300f, 110f), active = false, setup = ScreenKit.Rounded(UiPalette.Panel, 20f),
            children =
            {
                ScreenKit.Label(CostumeScreen.PackTextPath, null, "", 24, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -8f), new Vector2(280f, 40f)),
                ScreenKit.Button("Button", "packs.title", UiPalette.Accept, UiAnchor.Bottom, new Vector2(0f, 10f), new Vector2(200f, 52f), 24),
            },
        });
        screen.children.Add(EffectsWindow());
        screen.children.Add(PackScreensBuilder.PurchaseDialog(CostumeScreen.PurchaseDialogPath));
        return screen;
    }

    private static UiNode Tab(string path, string key, Color color, float y) => new(path)
    {
        anchor = UiAnchor.Left, offset = new Vector2(24f, y), size = new Vector2(260f, 84f), preferred = new Vector2(260f, 84f),
        setup = go =>
        {
            ScreenKit.ButtonSetup(color, 26f)(go);
            var tab = go.AddComponent<SelectionCategoryContainer>();
            tab.BGColor = color;
            tab.BGHighlightedColor = Color.Lerp(color, Color.white, 0.35f);
        },
        children = { ScreenKit.Label("Label", key, "", 32, UiPalette.Text, shadow: true) },
    };

    private static UiNode Arrow(string path, float x, float angle)
    {
        var button = ScreenKit.IconButton(path, DistanceFieldShape.Arrow, ScreenKit.Pill, UiAnchor.center, new Vector2(x, 10f), 96f);
        var icon = button.children[0];
        button.children[0] = new UiNode(icon.name)
        {
            anchor = icon.anchor, offset = icon.offset, size = icon.size,
            setup = go =>
            {
                icon.setup?.Invoke(go);
                go.transform.localEulerAngles = new Vector3(0f, 0f, angle);
            },
        };
        return button;
    }

    private static UiNode CoinsPill() => new(CostumeScreen.CoinsPath)
    {
        anchor = UiAnchor.topRight, offset = new Vector2(-24f, -22f), size = new Vector2(200f, 64f), setup = ScreenKit.Rounded(ScreenKit.Pill, 32f),
        children =
        {
            ScreenKit.Coin("Coin", UiAnchor.Left, new Vector2(14f, 0f), 30f),
            ScreenKit.Label("Text", null, "", 32, ScreenKit.Gold, UiAnchor.Right, new Vector2(-20f, 0f), new Vector2(130f, 50f), TextAnchor.MiddleRight),
        },
    };

    /// <summary>A panel per crash effect, named after it, with the effect's name; the window shows the one in use.</summary>
    private static UiNode EffectsWindow()
    {
        var window = new UiNode(EffectsWindowName) { anchor = UiAnchor.Right, offset = new Vector2(-24f, 60f), size = new Vector2(280f, 80f) };
        foreach (var (effect, key) in new[] { ("HamsterBall", "game.pickup.hamsterball"), ("LowGravity", "game.pickup.lowgravity"), ("RocketPack", "game.pickup.rocketpack"), ("BombBoost", "game.pickup.bombboost") })
            window.children.Add(new UiNode(effect)
            {
                size = Vector2.Zero, active = false, setup = ScreenKit.Rounded(ScreenKit.Pill, 20f),
                children = { ScreenKit.Label("Text", key, "", 28, ScreenKit.Gold) },
            });
        return window;
    }

    /// <summary>
    /// The screen reads the directions itself (left and right browse, up and down change the list), so no
    /// button moves the controller's selection. The purchase dialog keeps its own moves.
    /// </summary>
    private static void Finish(GameObject screen)
    {
        var dialog = screen.transform.Find(CostumeScreen.PurchaseDialogPath);
        foreach (var selectable in screen.GetComponentsInChildren<Selectable>(true).Where(s => dialog is null || !s.transform.IsChildOf(dialog)))
            selectable.navigation = new Navigation { mode = Navigation.Mode.None };
    }
}
