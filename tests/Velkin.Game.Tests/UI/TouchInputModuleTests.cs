/*
 * Checks how the touch module and the standalone module share one event system and how control
 * passes between them as the device in use changes. The constructor places Play at y = 400 and
 * Quit at y = 300, links them for navigation, and runs one frame before any input. The first tests
 * work on the touch module without the app. The last two call MakeApp and register a first button,
 * then wait until Gamepad.currentInputModule is set; from there keys or a stick configure the
 * standalone module, and a touch takes that back.
 */
using Velkin.Game.UI;
using static Velkin.Game.Tests.GameInput.InputFixture;
using EngineButton = Velkin.Engine.UI.Button;

namespace Velkin.Game.Tests.GameInput;

[Collection("Runtime")]
public sealed class TouchInputModuleTests
{
    private readonly Velkin.Engine.UI.Canvas canvas;
    private readonly EventSystem system;
    private readonly TarvexTouchInputModule touch;
    private readonly TarvexStandaloneInputModule standalone;
    private readonly EngineButton play;
    private readonly EngineButton quit;

    public TouchInputModuleTests()
    {
        Reset();
        canvas = MakeCanvas();
        (system, touch, standalone) = MakeEventSystem();
        play = MakeButton(canvas, "Play", 640, 400);
        quit = MakeButton(canvas, "Quit", 640, 300);
        // With explicit navigation only the links given here exist, so down from Play must reach
        // Quit and up from Quit must reach Play.
        play.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnDown = quit };
        quit.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnUp = play };
        // Takes the clock past the repeat interval counted from time 0, so the first press or
        // stick push in a test is not held back.
        Runtime.Frame(0.2f);
    }

    private static void Finger(Vector2 down, Vector2 up)
    {
        VirtualInput.TouchDown(2, down);
        Frames(1);
        // A second TouchDown with the same finger id moves the finger rather than adding one, so
        // press and release can be on different buttons. Each stage gets its own frame, since the
        // module sees only the state at a frame.
        VirtualInput.TouchDown(2, up);
        Frames(1);
        VirtualInput.TouchUp(2);
        Frames(1);
    }

    [Fact]
    public void A_tap_presses_and_clicks_and_leaves_nothing_selected()
    {
        // Something has to be selected beforehand, or the tap would have no deselect event to
        // show.
        system.SetSelectedGameObject(quit.gameObject);
        UiProbe.Log.Clear();
        Finger(new Vector2(640, 400), new Vector2(640, 400));
        Assert.Same(touch, system.currentInputModule);
        // "deselect" also ends with "select", so the filter drops both kinds of entry and lets
        // only "Quit:deselect" back in. The order matters: the old selection goes before the press
        // arrives.
        Assert.Equal(new[] { "Quit:deselect", "Play:down", "Play:up", "Play:click" }, UiProbe.Log.Where(e => !e.EndsWith("select") || e == "Quit:deselect"));
        Assert.Null(system.currentSelectedGameObject);
    }

    [Fact]
    public void Lifting_over_another_button_gives_no_click()
    {
        Finger(new Vector2(640, 400), new Vector2(640, 300));
        Assert.Contains("Play:down", UiProbe.Log);
        Assert.Contains("Play:up", UiProbe.Log);
        Assert.DoesNotContain(UiProbe.Log, e => e.EndsWith(":click"));
    }

    [Fact]
    public void It_asks_to_be_active_only_while_a_finger_is_down_unless_forced()
    {
        Assert.False(touch.ShouldActivateModule());
        // The point lies away from both buttons, so activation depends on the finger being down
        // and not on what it hits.
        VirtualInput.TouchDown(2, new Vector2(10, 10));
        Frames(1);
        Assert.True(touch.ShouldActivateModule());
        VirtualInput.TouchUp(2);
        Frames(1);
        Assert.False(touch.ShouldActivateModule());
        touch.forceModuleActive = true;
        Assert.True(touch.IsModuleSupported());
        Assert.True(touch.ShouldActivateModule());
        Assert.True(touch.allowActivationOnStandalone);
    }

    [Fact]
    public void The_keyboard_alone_navigates_and_submits_and_a_tap_hands_back_to_touch_with_the_mouse_on()
    {
        MakeApp();
        Gamepad.SetFirstButtonForNavigation(play);
        // The module may be set only some frames after the button is registered; going on without
        // the wait could meet a null module.
        Assert.True(Runtime.RunUntil(() => Gamepad.currentInputModule is not null, 200));
        Assert.Same(standalone, Gamepad.currentInputModule);
        Assert.Null(standalone.horizontalAxis);
        int clicks = 0;
        // Counts both ways of pressing Quit: the submit by key brings it to 1 and the later tap to
        // 2.
        quit.onClick.AddListener(() => clicks++);

        // The desktop keyboard is in use from the start: the first button is selected, the first press moves, and
        // the mouse stays on beside the keys.
        Frames(1);
        Assert.True(Gamepad.UsingGamepad());
        Assert.Same(play.gameObject, system.currentSelectedGameObject);
        Assert.False(standalone.mouseDisabled);
        Assert.Null(standalone.submitButton);
        Assert.Equal(KeyCode.Return, standalone.submitButtonKC);

        Tap(KeyCode.DownArrow);
        Assert.Same(standalone, system.currentInputModule);
        Assert.Same(quit.gameObject, system.currentSelectedGameObject);
        // Space submits here although submitButtonKC is Return, so that field is not the only key
        // accepted for submitting.
        Tap(KeyCode.Space);
        Assert.Equal(1, clicks);

        Finger(new Vector2(640, 300), new Vector2(640, 300));
        Assert.False(Gamepad.UsingGamepad());
        Assert.Equal(2, clicks);
        Assert.Null(system.currentSelectedGameObject);
        Assert.False(standalone.mouseDisabled);
    }

    [Fact]
    public void A_controller_stick_configures_the_standalone_module_and_touch_resets_it_once()
    {
        MakeApp();
        // Disabled first, so that finding it enabled below proves the change of device switched it
        // on.
        standalone.enabled = false;
        Gamepad.SetFirstButtonForNavigation(play);
        Assert.True(Runtime.RunUntil(() => Gamepad.currentInputModule is not null, 200));
        VirtualInput.SetJoystickNames("Xbox Wireless Controller");
        VirtualInput.SetJoystickAxis(1, 1, 1f);
        // This frame only takes up the controller and selects Play; the stick moves the selection
        // in the next one.
        Frames(1);
        Assert.True(standalone.enabled);
        Assert.Equal(new[] { "X axis", "Y axis", "5th axis", "6th axis" },
            new[] { standalone.horizontalAxis, standalone.verticalAxis, standalone.horizontalAxis2, standalone.verticalAxis2 });
        Assert.True(standalone.verticalAxisInvert && standalone.verticalAxis2Invert);
        // The desktop keyboard's arrows stay on beside the pad, which has no direction buttons of its own.
        Assert.Same(Gamepad.keyMappingsKeyboard, standalone.navigationPad);
        Assert.Equal(KeyCode.JoystickButton0, standalone.submitButtonKC);
        Assert.Same(play.gameObject, system.currentSelectedGameObject);

        // Stick down (inverted to -1) moves the selection down.
        Frames(1);
        Assert.Same(quit.gameObject, system.currentSelectedGameObject);
        // Centred before the touch, because a stick held beyond half could make the controller the
        // device in use again.
        VirtualInput.SetJoystickAxis(1, 1, 0f);
        Frames(1);

        VirtualInput.TouchDown(2, new Vector2(10, 10));
        Frames(1);
        Assert.False(Gamepad.UsingGamepad());
        Assert.Null(standalone.horizontalAxis);
        Assert.False(standalone.verticalAxisInvert);
        Assert.True(Gamepad.bAlreadyDisabledInputModule);
        // A name written by hand survives two more frames without the gamepad; a reset repeated in
        // each frame would turn it back to null.
        standalone.horizontalAxis = "Horizontal";
        Frames(2);
        Assert.Equal("Horizontal", standalone.horizontalAxis);
    }
}
