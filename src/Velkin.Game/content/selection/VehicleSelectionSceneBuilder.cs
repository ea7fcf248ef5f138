using Velkin.Game.Screens;
using Velkin.Game.UI;
using Screen = Velkin.Game.Screens.Selection.VehicleScreen;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Content.Screens;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Content.Selection;

/// <summary>
/// Scene 3, vehicle selection: the turntable stage with the display on its plate, and over it the category tabs
/// along the top with back at the top left, the arrows at the sides, the vehicle's name and position at the
/// bottom and "use" (or the locked note) at the bottom right.
/// </summary>
internal static class VehicleSelectionSceneBuilder
{
    public const string ScreenName = "VehicleScreen";
    public const string DisplayName = "CarSelection";
    /// <summary>The length a displayed vehicle is scaled towards: a family car stays as built.</summary>
    public const float DisplayLength = 4.6f;
    /// <summary>
    /// The tallest a displayed vehicle stands on the plate: seen from the camera, a roof, fan or cone any higher
    /// reaches over the road picture on the wall as the plate turns it to the front.
    /// </summary>
    public const float DisplayHeight = 1.8f;
    /// <summary>The furthest a displayed vehicle reaches from the plate's axis, so it stays on the plate all round.</summary>
    public const float DisplayReach = 2.7f;

    private static readonly string[] CategoryKeys = ["vehicleselect.standard", "vehicleselect.premium", "vehicleselect.special", "vehicleselect.mycars"];
    private static readonly Vector2 TabSize = new(180f, 62f);
    private const float TabSpacing = 190f;
    private const float TabTop = -26f;
    /// <summary>How far the chosen tab's light frame reaches out of the tab on every side.</summary>
    private const float HighlightRim = 6f;
    /// <summary>The tab row sits right of the middle, clear of back at the top left down to 4:3.</summary>
    private const float TabRowShift = 80f;

    public static void Build(Scene scene)
    {
        RenderSettings.fog = false;
        var stage = SelectionStageBuilder.Build();
        stage.camera.clearFlags = CameraClearFlags.Skybox;
        Display(stage.pose);
        var canvas = SelectionSceneShell.Build(stage.root);
        SelectionStageBuilder.AddDragPivots(stage, canvas);
        var screen = Tree().Build(canvas.transform);
        Finish(screen);
        PackScreensBuilder.Build(canvas.transform);
        screen.AddComponent<Screen>();
        ScreenMargins.Add(canvas, [.. new[] { Screen.BackPath, Screen.SelectionHighlightPath }.Concat(Screen.CategoryButtonPaths).Select(p => ScreenName + "/" + p)]);
    }

    /// <summary>The display with the scene's launcher, machine guns and armour, hidden until a vehicle carries them.</summary>
    private static void Display(Transform pose)
    {
        var go = new GameObject(DisplayName, pose);
        go.SetActive(false);
        var display = go.AddComponent<CarSelection>();
        (display.fitLength, display.fitHeight, display.fitRadius) = (DisplayLength, DisplayHeight, DisplayReach);
        display.launcher = ShowPiece(WeaponTemplates.Launcher(), go.transform);
        display.launcher.transform.Find(MissileLauncher.BaseName)?.gameObject.SetActive(true);
        display.lmg_left = ShowPiece(WeaponTemplates.Gun(), go.transform);
        display.lmg_right = ShowPiece(WeaponTemplates.Gun(), go.transform);
        display.armorEffects = Velkin.Engine.Scenes.EngineObject.Instantiate(WeaponTemplates.Armour(), go.transform);
        display.armorEffects.SetActive(false);
        go.SetActive(true);
    }

    /// <summary>A weapon model without its behaviour: standing open, never firing.</summary>
    private static GameObject ShowPiece(GameObject template, Transform parent)
    {
        var piece = Velkin.Engine.Scenes.EngineObject.Instantiate(template, parent);
        foreach (var behaviour in piece.GetComponents<Behaviour>()) Velkin.Engine.Scenes.EngineObject.DestroyImmediate(behaviour);
        if (piece.GetComponent<Animator>() is { } animator) Velkin.Engine.Scenes.EngineObject.DestroyImmediate(animator);
        piece.SetActive(false);
        return piece;
    }

    public static UiNode Tree()
    {
        var screen = new UiNode(ScreenName);
        // It stands on the chosen tab's pivot (its top middle) and follows it: pivoted as far below its own top as
        // it reaches above the tab's, so it rims the tab evenly all round instead of hanging below it.
        var rimmed = TabSize + new Vector2(2f * HighlightRim, 2f * HighlightRim);
        screen.children.Add(new UiNode(Screen.SelectionHighlightPath)
        {
            anchor = new UiAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f - HighlightRim / rimmed.Y)),
            offset = new Vector2(TabRowShift, TabTop), size = rimmed,
            setup = go =>
            {
                // Its corners curve no further than the rim is wide, so the square tab's corners stay framed.
                ScreenKit.Rounded(UiPalette.Text, HighlightRim)(go);
                go.GetComponent<UIRoundedRect>()!.raycastTarget = false;
                var follow = go.AddComponent<CopyTransform>();
                follow.copyRotation = false;
            },
        });
        for (int i = 0; i < Screen.CATEGORY_COUNT; i++) screen.children.Add(Tab(i));
        screen.children.Add(ScreenKit.Button(Screen.BackPath, "common.back", ScreenKit.Pill, UiAnchor.topLeft, new Vector2(24f, -24f), new Vector2(170f, 64f), 26));
        screen.children.Add(Arrow(Screen.PreviousPath, UiAnchor.Left, new Vector2(36f, 30f)));
        screen.children.Add(Arrow(Screen.NextPath, UiAnchor.Right, new Vector2(-36f, 30f)));

        screen.children.Add(ScreenKit.Label(Screen.HearseNotePath, "vehicleselect.hearsenote", "", 26, ScreenKit.Gold, UiAnchor.Bottom, new Vector2(0f, 170f), new Vector2(800f, 40f), shadow: true, active: false));
        screen.children.Add(ScreenKit.Label(Screen.OrderPath, null, "1/1", 30, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 126f), new Vector2(240f, 40f), shadow: true));
        // Narrow enough to leave the use button and the locked note beside it on a 4:3 window's canvas.
        screen.children.Add(new UiNode(Screen.CarNameBGPath) { anchor = UiAnchor.Bottom, offset = new Vector2(0f, 30f), size = new Vector2(440f, 88f), color = ScreenKit.Sky });
        screen.children.Add(ScreenKit.Label(Screen.CarNamePath, null, "", 54, UiPalette.Text, UiAnchor.Bottom, new Vector2(0f, 30f), new Vector2(420f, 88f), shadow: true, also: ScreenKit.BestFit));

        screen.children.Add(ScreenKit.Button(Screen.UsePath, "vehicleselect.use", UiPalette.Accept, UiAnchor.bottomRight, new Vector2(-28f, 30f), new Vector2(270f, 88f), 36));
        var buy = ScreenKit.Button(Screen.BuyPath, "vehicleselect.buy", ScreenKit.GoldDark, UiAnchor.bottomRight, new Vector2(-28f, 30f), new Vector2(270f, 88f), 36);
        screen.children.Add(new UiNode(buy.name) { anchor = buy.anchor, offset = buy.offset, size = buy.size, setup = buy.setup, active = false, children = { ScreenKit.Label("Price", null, "", 36, UiPalette.Text, shadow: true) } });
        screen.children.Add(new UiNode(Screen.AvailabilityNotePath)
        {
            anchor = UiAnchor.bottomRight, offset = new Vector2(-28f, 30f), size = new Vector2(280f, 88f), setup = ScreenKit.Rounded(ScreenKit.Shade, 22f), active = false,
            children =
            {
                ScreenKit.Label("Locked", "vehicleselect.locked", "", 30, ScreenKit.Gold, UiAnchor.Top, new Vector2(0f, -6f), new Vector2(264f, 42f), shadow: true, also: ScreenKit.BestFit),
                ScreenKit.Label("Hint", "vehicleselect.unlockhint", "", 21, UiPalette.SoftText, UiAnchor.Bottom, new Vector2(0f, 8f), new Vector2(264f, 34f), also: ScreenKit.BestFit),
            },
        });
        screen.children.Add(new UiNode(Screen.TransactionStatusPath)
        {
            anchor = UiAnchor.center, offset = new Vector2(0f, 40f), size = new Vector2(560f, 90f), setup = ScreenKit.Rounded(ScreenKit.Shade, 24f), active = false,
            children = { ScreenKit.Label("Text", null, "", 36, UiPalette.Text, shadow: true) },
        });
        screen.children.Add(PackScreensBuilder.PurchaseDialog(Screen.PurchaseDialogPath));
        return screen;
    }

    /// <summary>A category tab: a coloured plate whose colour follows the controller's selection, with its caption.</summary>
    private static UiNode Tab(int index)
    {
        var tab = new UiNode(Screen.CategoryButtonPaths[index])
        {
            anchor = UiAnchor.Top, offset = new Vector2(TabRowShift + (index - 1.5f) * TabSpacing, TabTop), size = TabSize, color = Color.white,
            setup = go =>
            {
                go.AddComponent<Button>().colors = ScreenKit.buttonColors;
                go.AddComponent<SelectionCategoryContainer>();
            },
        };
        tab.children.Add(ScreenKit.Label("Label", CategoryKeys[index], "", 26, UiPalette.Text, UiAnchor.stretch, Vector2.Zero, new Vector2(-12f, 0f), shadow: true, also: ScreenKit.BestFit));
        return tab;
    }

    private static UiNode Arrow(string name, UiAnchor anchor, Vector2 offset) =>
        ScreenKit.IconButton(name, DistanceFieldShape.Arrow, ScreenKit.Pill, anchor, offset, 104f);

    /// <summary>No button navigates by direction: the arrows browse and up and down change category.</summary>
    private static void Finish(GameObject screen)
    {
        foreach (var selectable in screen.GetComponentsInChildren<Selectable>(true))
            selectable.navigation = new Navigation { mode = Navigation.Mode.None };
        // One arrow shape serves both sides.
        if (screen.transform.Find(Screen.PreviousPath + "/Image") is { } back) back.localEulerAngles = new Vector3(0f, 0f, 180f);
    }
}
