/*
 * Builds the notification column in two steps and supplies the animations it plays. Tree only
 * describes the nodes, with the stubs inactive; once they are built, the caller hands the area's
 * object to Finish, which finds the stubs by path and adds the animators and components. The
 * controllers come from StubController and HintController through Shared, which keeps them in
 * static fields for later builds, and ResetStatics empties those fields. Tree, clips and Finish
 * use the same path constants, so a node that moves must keep its path true for the three of them.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Online;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The notification area of the title screen: a column of stubs under "Root", each a tappable card with an icon
/// on a light disc, its title, its tap line and a close button. Stubs pop in on "Appear" and shrink away on
/// "Dismiss", whose end frees them; "ShowHint" gives the column a short nudge.
/// </summary>
internal static class NotificationAreaBuilder
{
    public const string AreaName = "NotificationArea";
    /// <summary>
    /// Sets both the number of stubs made and the height of the column: 3 stubs of 92 make 276.
    /// </summary>
    public const int Stubs = 3;
    public static readonly Vector2 StubSize = new(440f, 92f);
    /// <summary>
    /// Used by both stub clips and by the dismiss event, so changing it keeps the event at the end
    /// of the fade.
    /// </summary>
    public const float FadeSeconds = 0.22f;
    public const float HintSeconds = 0.6f;
    private static readonly Color IconDisc = new(0.94f, 0.95f, 0.97f, 1f);
    // Icon parts are centred on one point near the card's left end, whatever their size.
    private static readonly UiAnchor IconAnchor = new(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f));
    /// <summary>
    /// The disc's node is 96 wide and so ends at 44 + 48 = 92, the offset at which the labels
    /// start; move them together.
    /// </summary>
    private static readonly Vector2 IconCentre = new(44f, 0f);

    /// <summary>The area and its stubs; <paramref name="scale"/> shrinks the whole column where room is short.</summary>
    public static UiNode Tree(UiAnchor anchor, Vector2 offset, float scale = 1f)
    {
        var root = new UiNode(NotificationArea.RootPath) { anchor = UiAnchor.topRight, size = new Vector2(StubSize.X, StubSize.Y * Stubs) };
        for (int i = 0; i < Stubs; i++) root.children.Add(Stub("Stub" + i));
        // The scale goes on the area while the hint animates "Root" below it, so the two multiply
        // instead of overwriting each other: at 0.8 the hint's peak of 1.06 shows as 0.848.
        return new UiNode(AreaName)
        {
            anchor = anchor, offset = offset, size = new Vector2(StubSize.X, StubSize.Y * Stubs), children = { root },
            setup = scale == 1f ? null : go => go.transform.localScale = new Vector3(scale, scale, 1f),
        };
    }

    /// <summary>
    /// Every stub starts in the top slot: with a centred pivot, 46 below the column's top edge puts
    /// a 92 high stub flush with it. The CanvasGroup sits on this outer node, where the fade clips
    /// look for it.
    /// </summary>
    private static UiNode Stub(string name) => new(name)
    {
        // Centred pivot: the area sets each stub's height from the top by its slot.
        anchor = new UiAnchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f)), offset = new Vector2(0f, -StubSize.Y * 0.5f), size = StubSize, active = false,
        setup = static go => go.AddComponent<CanvasGroup>(),
        children =
        {
            new UiNode(NotificationStub.RootPath)
            {
                // The negative size is an inset: 10 less each way than the stub, which gives a
                // card of 430 by 82.
                size = new Vector2(-10f, -10f), setup = ScreenKit.ButtonSetup(UiPalette.Panel, 22f),
                children =
                {
                    ScreenKit.Icon("IconDisc", DistanceFieldShape.Circle, IconDisc, IconAnchor, IconCentre, 96f),
                    new UiNode(NotificationStub.ImagePath)
                    {
                        anchor = IconAnchor, offset = IconCentre, size = new Vector2(44f, 44f),
                        setup = static go =>
                        {
                            var image = go.AddComponent<Image>();
                            image.sprite = NotificationIcons.DefaultPicture();
                            image.color = UiPalette.Button.color;
                            // Keeps the picture out of hit testing, so a tap on it lands on the
                            // card beneath.
                            image.raycastTarget = false;
                        },
                    },
                    ScreenKit.Icon(NotificationStub.SdfImagePath, DistanceFieldShape.Circle, Color.white, IconAnchor, IconCentre, 58f),
                    ScreenKit.Label(NotificationStub.TextPath, null, "", 28, UiPalette.Text, UiAnchor.Left, new Vector2(92f, 15f), new Vector2(300f, 36f), TextAnchor.MiddleLeft, shadow: true, also: ScreenKit.BestFit),
                    ScreenKit.Label(NotificationStub.TapTextPath, null, "", 21, ScreenKit.Gold, UiAnchor.Left, new Vector2(92f, -18f), new Vector2(300f, 28f), TextAnchor.MiddleLeft, also: ScreenKit.BestFit),
                    CloseButton(),
                },
            },
        },
    };

    /// <summary>
    /// A corner radius of half the 44 side makes the button round, and two bars turned 45 degrees
    /// each way make its cross. It is the card's last child, so it lies over the others.
    /// </summary>
    private static UiNode CloseButton() => new(NotificationStub.ClosePath)
    {
        anchor = UiAnchor.Right, offset = new Vector2(-12f, 0f), size = new Vector2(44f, 44f), setup = ScreenKit.ButtonSetup(UiPalette.Button, 22f),
        children = { ScreenKit.Bar("A", Vector2.Zero, new Vector2(24f, 6f), UiPalette.Text, 45f), ScreenKit.Bar("B", Vector2.Zero, new Vector2(24f, 6f), UiPalette.Text, -45f) },
    };

    // Shared by every build of the title screen, so reloading the scene makes no new ones.
    private static AnimatorController? stubController;
    private static AnimatorController? hintController;

    /// <summary>
    /// Returns the cached controller if it is set and still tests true as an engine object;
    /// otherwise builds one and stores it through the reference. The second test matters because a
    /// destroyed object can leave a reference that is not null. The caller owns the field and must
    /// clear it on a reset.
    /// </summary>
    internal static AnimatorController Shared(ref AnimatorController? cached, Func<AnimatorController> build) =>
        cached is { } alive && alive ? alive : cached = build();

    /// <summary>After the tree is built: the stubs' and the area's components and their animations.</summary>
    public static NotificationArea Finish(GameObject area)
    {
        var root = area.transform.Find(NotificationArea.RootPath)!;
        // Every child of the root becomes a stub here, so nothing else may be placed directly
        // under it.
        for (int i = 0; i < root.childCount; i++)
        {
            var stub = root.GetChild(i).gameObject;
            var animator = stub.AddComponent<Animator>();
            animator.runtimeAnimatorController = Shared(ref stubController, StubController);
            // Unscaled time keeps the stubs moving while the game's time scale is zero.
            animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            stub.AddComponent<NotificationStub>();
        }
        var hint = area.AddComponent<Animator>();
        hint.runtimeAnimatorController = Shared(ref hintController, HintController);
        hint.updateMode = AnimatorUpdateMode.UnscaledTime;
        return area.AddComponent<NotificationArea>();
    }

    /// <summary>Triggers "Appear" and "Dismiss"; the dismiss clip ends by freeing the stub.</summary>
    public static AnimatorController StubController()
    {
        var controller = new AnimatorController("NotificationStub");
        controller.AddParameter(NotificationStub.AppearTrigger, AnimatorControllerParameterType.Trigger);
        controller.AddParameter(NotificationStub.DismissTrigger, AnimatorControllerParameterType.Trigger);
        var appearClip = new AnimationClip("StubAppear");
        // The empty path means the animator's own object, the stub, which carries the CanvasGroup;
        // the scale curves below act on its card instead.
        appearClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 0f, FadeSeconds, 1f));
        appearClip.SetCurve(NotificationStub.RootPath, typeof(Transform), "localScale.x", AnimationCurve.EaseInOut(0f, 0.8f, FadeSeconds, 1f));
        appearClip.SetCurve(NotificationStub.RootPath, typeof(Transform), "localScale.y", AnimationCurve.EaseInOut(0f, 0.8f, FadeSeconds, 1f));
        var dismissClip = new AnimationClip("StubDismiss");
        dismissClip.SetCurve("", typeof(CanvasGroup), "alpha", AnimationCurve.Linear(0f, 1f, FadeSeconds, 0f));
        dismissClip.SetCurve(NotificationStub.RootPath, typeof(Transform), "localScale.x", AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 0.8f));
        dismissClip.SetCurve(NotificationStub.RootPath, typeof(Transform), "localScale.y", AnimationCurve.EaseInOut(0f, 1f, FadeSeconds, 0.8f));
        // The event calls the method by name on the animator's own object, which is why Finish
        // puts NotificationStub beside the Animator.
        dismissClip.AddEvent(new AnimationEvent(FadeSeconds, nameof(NotificationStub.OnDismissed)));
        var appear = controller.AddState("Appear", appearClip);
        var dismiss = controller.AddState("Dismiss", dismissClip);
        // As the default state, "Appear" plays as soon as the animator starts, even before a
        // trigger is set.
        controller.defaultState = appear;
        // Leaving from any state lets a stub appear again in the middle of a dismissal. The 0 is a
        // threshold that trigger conditions don't use.
        controller.AddAnyStateTransition(appear).AddCondition(AnimatorConditionMode.If, 0f, NotificationStub.AppearTrigger);
        controller.AddAnyStateTransition(dismiss).AddCondition(AnimatorConditionMode.If, 0f, NotificationStub.DismissTrigger);
        return controller;
    }

    /// <summary>Trigger "ShowHint": the column swells a little and settles.</summary>
    public static AnimatorController HintController()
    {
        var controller = new AnimatorController("NotificationHint");
        controller.AddParameter(NotificationArea.HintTrigger, AnimatorControllerParameterType.Trigger);
        var clip = new AnimationClip("Hint");
        // Keys fall at 0, 0.15, 0.3, 0.45 and 0.6 seconds. The curve must begin and end at 1, or
        // the column would jump or stay resized.
        var swell = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(HintSeconds * 0.25f, 1.06f), new Keyframe(HintSeconds * 0.5f, 0.98f), new Keyframe(HintSeconds * 0.75f, 1.03f), new Keyframe(HintSeconds, 1f));
        clip.SetCurve(NotificationArea.RootPath, typeof(Transform), "localScale.x", swell);
        clip.SetCurve(NotificationArea.RootPath, typeof(Transform), "localScale.y", swell);
        var idle = controller.AddState("Idle");
        var hint = controller.AddState("Hint", clip);
        controller.defaultState = idle;
        controller.AddAnyStateTransition(hint).AddCondition(AnimatorConditionMode.If, 0f, NotificationArea.HintTrigger);
        // Without a condition, the exit time alone brings the state back to idle after the clip.
        hint.AddTransition(idle, hasExitTime: true);
        return controller;
    }

    static NotificationAreaBuilder() => ProcessState.Register(typeof(NotificationAreaBuilder), ResetStatics);

    private static void ResetStatics()
    {
        // Dropping the reference is enough to make the next Shared call build a new controller.
        hintController = null;
        stubController = null;
    }
}
