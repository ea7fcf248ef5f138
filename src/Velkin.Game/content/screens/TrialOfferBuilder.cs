using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Trial = Velkin.Game.Screens.Selection.VehicleTrialScreen;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The trial offer: the header and the free runs at the top, the offered vehicle turning on its own display in
/// the middle, its name under it and "no thanks" beside "try it" at the bottom. The display is the run
/// controller's menu vehicle template: a turning stand and a camera that draws only the interface layer.
/// </summary>
internal static class TrialOfferBuilder
{
    public const string StandName = "VehicleRoot";
    public const float ExitSeconds = 0.25f;
    /// <summary>Far below the road, so nothing of the world shares the display's space.</summary>
    public static readonly Vector3 StandOffset = new(0f, -300f, 0f);
    public static readonly Color Backdrop = new(0.12f, 0.16f, 0.3f, 1f);

    private static GameObject? display;

    public static UiNode Tree()
    {
        var screen = ScreenKit.Screen(HUDManager.screenNames[(int)HUDManager.Screen.VehicleTrial]);
        screen.children.Add(new UiNode(Trial.HeaderPath)
        {
            anchor = UiAnchor.Top, offset = new Vector2(0f, -28f), size = new Vector2(900f, 96f),
            children = { ScreenKit.Label("Text", Trial.HeaderKey, "", 70, ScreenKit.Gold, shadow: true) },
        });
        screen.children.Add(ScreenKit.Label("FreeRuns", "trialscreen.freeruns", "", 32, UiPalette.Text, UiAnchor.Top, new Vector2(0f, -122f), new Vector2(900f, 44f), shadow: true));
        screen.children.Add(new UiNode(Trial.FooterPath)
        {
            anchor = UiAnchor.Bottom, offset = new Vector2(0f, 150f), size = new Vector2(520f, 80f), setup = ScreenKit.Rounded(ScreenKit.Shade, 26f),
            children = { ScreenKit.Label("Text", null, "", 50, UiPalette.Text, shadow: true) },
        });
        screen.children.Add(ScreenKit.Button(Trial.DeclinePath, "trialscreen.decline", ScreenKit.Pill, UiAnchor.Bottom, new Vector2(-175f, 36f), new Vector2(310f, 88f), 32));
        screen.children.Add(ScreenKit.Button(Trial.AcceptPath, "trialscreen.accept", UiPalette.Accept, UiAnchor.Bottom, new Vector2(175f, 36f), new Vector2(310f, 88f), 38));
        return screen;
    }

    public static void Finish(GameObject screen)
    {
        var t = screen.transform;
        ScreenNavigation.Row([ScreenNavigation.Button(t, Trial.DeclinePath), ScreenNavigation.Button(t, Trial.AcceptPath)], null, null);
        screen.AddComponent<CanvasGroup>();
        screen.AddComponent<Animator>().runtimeAnimatorController = ExitController();
    }

    /// <summary>The offer shows at full strength until its answer, then fades away while the game restarts.</summary>
    private static AnimatorController ExitController()
    {
        var controller = new AnimatorController("TrialOffer");
        controller.AddParameter(Trial.ExitTrigger, AnimatorControllerParameterType.Trigger);
        var shown = new AnimationClip("TrialOfferShown") { wrapMode = WrapMode.Loop };
        shown.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Constant(0f, 0.1f, 1f));
        var exit = new AnimationClip("TrialOfferExit") { wrapMode = WrapMode.Once };
        exit.SetCurve("", typeof(CanvasGroup), "alpha", OpeningAnimation.Move(1f, 0f, 0f, ExitSeconds));
        var idle = controller.AddState("Shown", shown);
        var leaving = controller.AddState("Exit", exit);
        controller.defaultState = idle;
        idle.AddTransition(leaving).AddCondition(AnimatorConditionMode.If, 0f, Trial.ExitTrigger);
        return controller;
    }

    /// <summary>The menu vehicle template: the stand the vehicle is put on, a plate under it and the display camera.</summary>
    public static GameObject Display()
    {
        if (display is { } made && made) return made;
        var root = GameObject.CreateTemplate("UIVehicle");
        int ui = LayerMask.NameToLayer("UI");
        var stand = VehicleKit.Anchor(root.transform, StandName, StandOffset);
        stand.localRotation = Quaternion.Euler(0f, 210f, 0f);
        var spin = stand.gameObject.AddComponent<Rotator>();
        spin.yRotationSpeed = 30;
        spin.useUnscaledTime = true;
        SceneParts.Mesh(stand, "Plate", Meshes.Cylinder(3.6f, 0.2f, new Color(0.3f, 0.32f, 0.4f), 64), new Vector3(0f, -0.1f, 0f)).layer = ui;
        SceneParts.Mesh(root.transform, "Rim", Meshes.Cylinder(3.75f, 0.08f, ScreenKit.Gold.color, 64), StandOffset + new Vector3(0f, -0.18f, 0f), look: Looks.unlit).layer = ui;

        var cam = SceneParts.Camera(root.transform, "Camera", StandOffset + new Vector3(0f, 3.6f, -13.5f), new Vector3(15f, 0f, 0f), Backdrop, 40f);
        cam.gameObject.tag = "Untagged";
        cam.cullingMask = 1 << ui;
        // Above the run's cameras, below the interface canvas.
        cam.depth = 5f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 60f;
        return display = root;
    }

    static TrialOfferBuilder() => ProcessState.Register(typeof(TrialOfferBuilder), ResetStatics);

    private static void ResetStatics()
    {
        display = null;
    }
}
