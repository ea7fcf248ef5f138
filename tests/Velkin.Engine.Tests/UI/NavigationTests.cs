/*
 * Drives selection, submit and cancel, button tints and toggle groups, mostly through simulated
 * input. The constructor resets the runtime, empties the shared Recorder log, and builds a canvas
 * and an event system. Tests place buttons with MakeButton, change input through VirtualInput, and
 * advance Runtime.Frame so that the event system acts on it before they assert. Frame lengths
 * matter, because held directions repeat on elapsed time.
 */
namespace Velkin.Engine.Tests.UI;

[Collection("Runtime")]
public sealed class NavigationTests
{
    private readonly Canvas canvas;
    private readonly EventSystem system;

    public NavigationTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        Runtime.rethrowExceptions = true;
        // The log is static and outlives the test instance, so entries left by an earlier test
        // would break the exact comparison of the sequence.
        Recorder.Log.Clear();
        VirtualInput.SetMousePresent(true);
        canvas = UiFixture.MakeCanvas();
        (system, _) = UiFixture.MakeEventSystem();
    }

    /// <summary>
    /// The Recorder shares the button's object, so submit and cancel are logged under the button's
    /// name. The tint test also relies on the button having a target graphic, though none is
    /// assigned here.
    /// </summary>
    private Button MakeButton(string name, float x, float y)
    {
        var image = UiFixture.Add<Image>(canvas.transform, name, new Vector2(x, y), new Vector2(100, 40));
        var b = image.gameObject.AddComponent<Button>();
        image.gameObject.AddComponent<Recorder>();
        return b;
    }

    /// <summary>
    /// The frame after the press lets the event system see the key down, and the one after the
    /// release lets it see the key up, so the next Tap counts as a new press. The key is held for
    /// 0.1 s, short of the half-second repeat delay, so one tap makes one move.
    /// </summary>
    private static void Tap(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(0.1f);
        VirtualInput.ReleaseKey(key);
        Runtime.Frame(0.1f);
    }

    [Fact]
    public void Explicit_links_move_the_selection_and_submit_and_cancel_reach_the_selected_button()
    {
        var play = MakeButton("Play", 640, 400);
        var options = MakeButton("Options", 640, 300);
        var quit = MakeButton("Quit", 900, 300);
        play.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnDown = options };
        // Explicit links win over geometry: right from Options goes to Quit, nothing goes left.
        options.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnUp = play, selectOnRight = quit };
        quit.navigation = new Navigation { mode = Navigation.Mode.Explicit };
        int clicks = 0;
        options.onClick.AddListener(() => clicks++);
        // This has to be set before the first frame, since that frame is what turns it into the
        // current selection.
        system.firstSelectedGameObject = play.gameObject;

        Runtime.Frame(0.1f);
        Assert.Same(play.gameObject, system.currentSelectedGameObject);

        Tap(KeyCode.DownArrow);
        Assert.Same(options.gameObject, system.currentSelectedGameObject);
        Tap(KeyCode.LeftArrow);
        Assert.Same(options.gameObject, system.currentSelectedGameObject);

        Tap(KeyCode.Return);
        Assert.Equal(1, clicks);
        Tap(KeyCode.Escape);
        // The arrow taps leave no entries because Recorder handles no move event. Return both logs
        // a submit and raises onClick, without a pointer click being logged.
        Assert.Equal(new[] { "Options:submit", "Options:cancel" }, Recorder.Log);

        Tap(KeyCode.RightArrow);
        Assert.Same(quit.gameObject, system.currentSelectedGameObject);
        // Play lies higher up the screen than Quit, yet Quit's explicit navigation has no links,
        // so the selection must stay.
        Tap(KeyCode.UpArrow);
        Assert.Same(quit.gameObject, system.currentSelectedGameObject);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay_then_at_the_repeat_rate()
    {
        var buttons = Enumerable.Range(0, 12).Select(i => MakeButton($"B{i}", 100, 700 - i * 50)).ToArray();
        // The last button gets a null link, so the chain ends there and does not wrap.
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnDown = i + 1 < buttons.Length ? buttons[i + 1] : null };
        system.firstSelectedGameObject = buttons[0].gameObject;
        Runtime.Frame(0.05f);

        VirtualInput.PressKey(KeyCode.DownArrow);
        Runtime.Frame(0.05f);
        Assert.Same(buttons[1].gameObject, system.currentSelectedGameObject);
        // Nothing more until half a second has passed, then one move per tenth of a second.
        Runtime.RunFrames(9, 0.05f);
        Assert.Same(buttons[1].gameObject, system.currentSelectedGameObject);
        // The press itself moved to B1. Nine frames make 0.45 s, and this tenth reaches 0.5 s and
        // gives the first repeat.
        Runtime.RunFrames(1, 0.05f);
        Assert.Same(buttons[2].gameObject, system.currentSelectedGameObject);
        // Four frames are 0.2 s, which is two repeats of 0.1 s, from B2 to B4.
        Runtime.RunFrames(4, 0.05f);
        Assert.Same(buttons[4].gameObject, system.currentSelectedGameObject);
    }

    [Fact]
    public void Automatic_navigation_picks_the_nearest_selectable_in_the_direction()
    {
        var centre = MakeButton("Centre", 500, 300);
        var right = MakeButton("Right", 700, 310);
        MakeButton("FarRight", 1000, 300);
        var below = MakeButton("Below", 500, 100);
        // No frame runs in this test, so the layout is brought up to date here before the search
        // compares positions.
        Canvas.ForceUpdateCanvases();

        // Right is 200 units away but 10 off level, while FarRight is exactly level at 500, so
        // distance outweighs alignment. Right's centre at 310 is also below Centre's top edge at
        // 320, and it must not count as lying above.
        Assert.Same(right, centre.FindSelectableOnRight());
        Assert.Same(below, centre.FindSelectableOnDown());
        Assert.Null(centre.FindSelectableOnUp());
    }

    [Fact]
    public void Tints_follow_hover_press_and_interactable()
    {
        var b = MakeButton("B", 100, 100);
        // A zero fade makes each tint reach its full colour at once. With a fade, the assertions
        // could catch a blend of two colours.
        b.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0f, highlightedColor = Color.yellow, pressedColor = Color.red, disabledColor = Color.gray };
        var g = b.targetGraphic!;
        VirtualInput.MoveMouse(new Vector2(100, 100));
        Runtime.Frame(0.1f);
        Assert.Equal(Color.yellow, g.canvasRendererColor);
        VirtualInput.PressMouseButton(0);
        Runtime.Frame(0.1f);
        Assert.Equal(Color.red, g.canvasRendererColor);
        // No frame runs before the next assertion, so the setter itself must apply the tint, and
        // disabled must win over pressed while the mouse button is still down.
        b.interactable = false;
        Assert.Equal(Color.gray, g.canvasRendererColor);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var group = UiFixture.Rect(canvas.transform, "Group", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = UiFixture.Add<Image>(group.transform, $"T{i}", new Vector2(100 + i * 100, 100), new Vector2(50, 50)).gameObject.AddComponent<Toggle>();
            toggles[i].group = group;
            // The lambda captures the variable, not its value, and a for loop has one shared i.
            // Without this copy all three listeners would report T3.
            int k = i;
            toggles[i].onValueChanged.AddListener(on => changes.Add($"T{k}:{on}"));
        }
        toggles[0].isOn = true;
        // Switching T2 on makes the group switch T0 off, and T0's notice comes before T2's.
        toggles[2].isOn = true;
        // T2 is the only toggle on, so the group refuses this: it stays on and no change is
        // reported.
        toggles[2].isOn = false;

        Assert.Equal(new[] { false, false, true }, toggles.Select(static t => t.isOn));
        Assert.Equal(new[] { "T0:True", "T0:False", "T2:True" }, changes);
    }
}
