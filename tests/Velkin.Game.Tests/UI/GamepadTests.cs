/*
 * Drives virtual keys, joysticks, mouse and fingers through a headless screen and checks what the
 * gamepad component makes of them: its device list, the device in use, button and axis queries,
 * menu navigation and a hidden key sequence. The constructor resets the runtime and builds the
 * application object, so each test starts with no key held and the desktop keyboard in use. Input
 * set on the virtual devices is read by the component when a frame runs, so a test changes input,
 * runs frames and then queries. Most queries are static and go through the one current instance.
 */
using Velkin.Game.UI;
using static Velkin.Game.Tests.GameInput.InputFixture;
using EngineButton = Velkin.Engine.UI.Button;

namespace Velkin.Game.Tests.GameInput;

[Collection("Runtime")]
public sealed class GamepadTests
{
    private const string PadName = "Xbox Wireless Controller";
    private readonly Gamepad pad;

    public GamepadTests()
    {
        Reset();
        (pad, _) = MakeApp();
    }

    /// <summary>
    /// Names are listed in lower case and empty entries are dropped, so the fourth case reports
    /// three names but lists one. A name for a remote gives a device without axes; other names give
    /// a controller.
    /// </summary>
    public static TheoryData<string[], string[], bool[]> deviceLists => new()
    {
        // Reported names → listed device names after the keyboard, and whether each has controller axes.
        { new[] { "Amazon Fire TV Remote" }, new[] { "amazon fire tv remote" }, new[] { false } },
        { new[] { "ANDROID TV REMOTE v2" }, new[] { "android tv remote v2" }, new[] { false } },
        { new[] { PadName }, new[] { "xbox wireless controller" }, new[] { true } },
        { new[] { "", "Generic Pad", "" }, new[] { "generic pad" }, new[] { true } },
    };

    [Theory]
    [MemberData(nameof(deviceLists))]
    public void Joysticks_are_classified_by_name_after_the_keyboard(string[] reported, string[] names, bool[] hasAxes)
    {
        VirtualInput.SetJoystickNames(reported);
        Frames(1);
        Assert.Equal(new[] { "keyboard" }.Concat(names), pad.inputDevices.Select(d => d.name));
        for (int i = 0; i < names.Length; i++)
        {
            // Entry 0 is the keyboard, so reported device i sits at i + 1.
            var device = pad.inputDevices[i + 1];
            Assert.Equal(hasAxes[i], device.axisMapping is not null);
            // The mapping tables are compared by reference: devices of one kind share a single
            // static table.
            Assert.Same(hasAxes[i] ? Gamepad.keyMappingsAndroidController : Gamepad.keyMappingsAndroidRemote, device.keyMapping);
        }
    }

    [Fact]
    public void In_television_mode_the_remote_is_listed_first_and_a_later_active_device_wins()
    {
        Gamepad.televisionMode = static () => true;
        VirtualInput.SetJoystickNames(PadName);
        // In this mode the first entry is called "remote" and takes the place of the keyboard, so
        // an ordinary arrow key counts as its input.
        VirtualInput.PressKey(KeyCode.UpArrow);
        Frames(1);
        Assert.Equal(new[] { "remote", "xbox wireless controller" }, pad.inputDevices.Select(d => d.name));
        Assert.Equal("remote", Gamepad.currentDevice);
        // The up arrow is still held, so both devices are active in this frame and the later entry
        // in the list decides.
        VirtualInput.PressKey(KeyCode.JoystickButton0);
        Frames(1);
        Assert.Equal("xbox wireless controller", Gamepad.currentDevice);
    }

    [Fact]
    public void A_remotes_escape_leaves_controller_mode_in_the_same_frame_and_still_reads_as_back()
    {
        Gamepad.televisionMode = static () => true;
        // Puts the remote in use first; otherwise the null device after Escape would prove
        // nothing.
        Tap(KeyCode.DownArrow);
        Assert.Equal("remote", Gamepad.currentDevice);
        VirtualInput.PressKey(KeyCode.Escape);
        Frames(1);
        Assert.False(Gamepad.UsingGamepad());
        Assert.Null(Gamepad.currentDevice);
        // The device is already gone in this frame, yet the press must still reach the menus as
        // BACK. Only that button is answered; ACTION stays false.
        Assert.True(Gamepad.GetButtonDown(Gamepad.Button.BACK));
        Assert.True(Gamepad.GetButton(Gamepad.Button.BACK));
        Assert.False(Gamepad.GetButton(Gamepad.Button.ACTION));
    }

    [Fact]
    public void The_desktop_keyboard_is_in_use_from_the_start_and_stays_through_escape_and_the_mouse_but_not_a_finger()
    {
        // No frame has run yet, so this is the state that creating the component leaves behind.
        Assert.Equal("keyboard", Gamepad.currentDevice);
        VirtualInput.PressKey(KeyCode.Escape);
        Frames(1);
        Assert.Equal("keyboard", Gamepad.currentDevice);
        Assert.True(Gamepad.GetButtonDown(Gamepad.Button.BACK));
        VirtualInput.ReleaseKey(KeyCode.Escape);
        VirtualInput.PressMouseButton(0);
        Frames(1);
        VirtualInput.ReleaseMouseButton(0);
        Frames(1);
        Assert.Equal("keyboard", Gamepad.currentDevice);
        // A touch clears the device in use, unlike the Escape key and the mouse button before it.
        VirtualInput.TouchDown(3, new Vector2(100, 100));
        Frames(1);
        Assert.Null(Gamepad.currentDevice);
        VirtualInput.TouchUp(3);
        Frames(2);
        // With no finger down and no other device, the keyboard is the device at rest again.
        Assert.Equal("keyboard", Gamepad.currentDevice);
    }

    /// <summary>
    /// Left counts as -1 and right as +1, and the two are added, so holding both gives 0. The stick
    /// axis stays at 0 because the keys feed only the directional pad.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f)]
    public void The_pad_of_a_device_without_axes_is_made_from_its_direction_keys(KeyCode[] held, float expected)
    {
        foreach (var key in held) VirtualInput.PressKey(key);
        Frames(2);
        Assert.Equal("keyboard", Gamepad.currentDevice);
        Assert.Equal(expected, Gamepad.GetAxis(Gamepad.Axis.D_PAD_X));
        Assert.Equal(0f, Gamepad.GetAxis(Gamepad.Axis.L_JOYSTICK_X));
    }

    [Fact]
    public void A_controller_reads_named_axes_with_vertical_axes_inverted_and_no_direction_keys()
    {
        VirtualInput.SetJoystickNames(PadName);
        // Vertical axes change sign on reading: -0.8 on axis 1 reads as 0.8, and 1 on axis 5 reads
        // as -1. The horizontal value on axis 2 comes through as it is.
        VirtualInput.SetJoystickAxis(1, 1, -0.8f);
        VirtualInput.SetJoystickAxis(1, 5, 1f);
        VirtualInput.SetJoystickAxis(1, 2, 0.4f);
        Frames(1);
        Assert.True(Gamepad.UsingGamepad());
        Assert.Equal(0.8f, Gamepad.GetAxis(Gamepad.Axis.L_JOYSTICK_Y), 5);
        Assert.Equal(-1f, Gamepad.GetAxis(Gamepad.Axis.D_PAD_Y));
        Assert.Equal(0.4f, Gamepad.GetAxis(Gamepad.Axis.R_JOYSTICK_X), 5);
        VirtualInput.PressKey(KeyCode.UpArrow);
        VirtualInput.PressKey(KeyCode.Joystick1Button2);
        Frames(1);
        // The arrow makes the keyboard the device in use; the keyboard is listed first, so the pad still wins.
        Assert.Equal("xbox wireless controller", Gamepad.currentDevice);
        // The arrow is held but UP reads false, because a query looks only at the mapping of the
        // device in use, here the controller.
        Assert.False(Gamepad.GetButton(Gamepad.Button.UP));
        Assert.True(Gamepad.GetButton(Gamepad.Button.SCREENSHOT));
    }

    [Fact]
    public void The_keyboard_submits_with_enter_keypad_enter_or_space()
    {
        foreach (var key in new[] { KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space })
        {
            VirtualInput.PressKey(key);
            Frames(1);
            Assert.True(Gamepad.GetButtonDown(Gamepad.Button.ACTION), key.ToString());
            // The release needs a frame of its own, both to show GetButtonUp and to let the next
            // key start from a state with nothing pressed.
            VirtualInput.ReleaseKey(key);
            Frames(1);
            Assert.True(Gamepad.GetButtonUp(Gamepad.Button.ACTION), key.ToString());
        }
    }

    [Fact]
    public void Without_an_instance_every_query_answers_nothing()
    {
        // The frame after this lets the destruction take effect before any key is pressed. Escape
        // is then held so that BACK would read true if an instance were still answering.
        EngineObject.Destroy(pad);
        Frames(1);
        VirtualInput.PressKey(KeyCode.Escape);
        Frames(1);
        Assert.False(Gamepad.UsingGamepad());
        Assert.False(Gamepad.GetButton(Gamepad.Button.BACK));
        Assert.False(Gamepad.GetButtonDown(Gamepad.Button.BACK));
        Assert.Equal(0f, Gamepad.GetAxis(Gamepad.Axis.D_PAD_X));
        Assert.Null(Gamepad.GetFirstButtonForNavigation());
        // These two calls have no result to check; the test passes if they do not throw.
        Gamepad.PopFirstButtonForNavigation();
        Gamepad.SetFirstButtonForNavigation(null);
    }

    [Fact]
    public void The_first_button_stack_restores_in_order_and_an_empty_pop_changes_nothing()
    {
        var canvas = MakeCanvas();
        MakeEventSystem();
        var menu = MakeButton(canvas, "Menu", 200, 200);
        var popup = MakeButton(canvas, "Popup", 400, 200);
        Gamepad.SetFirstButtonForNavigation(menu);
        // Set replaces the first button without saving an older one, so the stack is empty here
        // and the pop must leave the menu button in place.
        Gamepad.PopFirstButtonForNavigation();
        Assert.Same(menu, Gamepad.GetFirstButtonForNavigation());

        // Push saves the menu button beneath the popup, and the pop below brings it back. The
        // second pop finds nothing saved and keeps the menu button.
        Gamepad.PushFirstButtonForNavigation(popup);
        Assert.Same(popup, Gamepad.GetFirstButtonForNavigation());
        // The desktop keyboard is in use: the pushed button is selected at once.
        Assert.Same(popup.gameObject, Gamepad.GetCurrentlySelected());
        Gamepad.PopFirstButtonForNavigation();
        Assert.Same(menu, Gamepad.GetFirstButtonForNavigation());
        Gamepad.PopFirstButtonForNavigation();
        Assert.Same(menu, Gamepad.GetFirstButtonForNavigation());

        // Touch mode, while a finger is down: the first button is remembered but not selected.
        EventSystem.current!.SetSelectedGameObject(null);
        // The frame has to see the finger before the push, so that no device is in use when the
        // button would be selected.
        VirtualInput.TouchDown(3, new Vector2(5, 5));
        Frames(1);
        Gamepad.PushFirstButtonForNavigation(popup);
        Assert.Null(Gamepad.GetCurrentlySelected());
    }

    [Fact]
    public void Buttons_are_linked_left_to_right_keeping_outer_and_vertical_links()
    {
        var canvas = MakeCanvas();
        var above = MakeButton(canvas, "Above", 300, 500);
        var outer = MakeButton(canvas, "Outer", 50, 100);
        var right = MakeButton(canvas, "Right", 500, 100);
        var left = MakeButton(canvas, "Left", 100, 100);
        var middle = MakeButton(canvas, "Middle", 300, 100);
        // Shares x = 300 with the middle button, so the two cannot be ordered from left to right.
        // The one earlier in the array is linked, and this one keeps its automatic navigation.
        var twin = MakeButton(canvas, "Twin", 300, 300);
        var hidden = MakeButton(canvas, "Hidden", 200, 100);
        hidden.gameObject.SetActive(false);
        left.navigation = new Navigation { mode = Navigation.Mode.Automatic, selectOnLeft = outer, selectOnUp = above };

        // The array is out of order on purpose: links follow the x positions 100, 300, 500. The
        // inactive button and the null entry are passed over, so left links straight to middle.
        Gamepad.LinkButtonsHorizontally(new EngineButton?[] { right, middle, hidden, twin, left, null });

        Assert.All(new[] { left, middle, right }, b => Assert.Equal(Navigation.Mode.Explicit, b.navigation.mode));
        // The outer ends are not overwritten: the leftmost button keeps the left link it had, and
        // the rightmost gets none.
        Assert.Same(outer, left.navigation.selectOnLeft);
        Assert.Same(above, left.navigation.selectOnUp);
        Assert.Same(middle, left.navigation.selectOnRight);
        Assert.Same(left, middle.navigation.selectOnLeft);
        Assert.Same(right, middle.navigation.selectOnRight);
        Assert.Same(middle, right.navigation.selectOnLeft);
        Assert.Null(right.navigation.selectOnRight);
        Assert.Equal(Navigation.Mode.Automatic, twin.navigation.mode);
    }

    [Fact]
    public void The_hidden_code_counts_each_press_once_restarts_on_a_wrong_direction_and_fires_once()
    {
        int raised = 0;
        void Count() => raised++;
        Gamepad.OnTarvexSecretCodeCode += Count;
        try
        {
            Gamepad.bListenForTarvexSecretCode = true;
            KeyCode[] code = { KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.DownArrow };

            VirtualInput.PressKey(code[0]);
            // Held for ten frames, the key must still count as one press, so progress is 1 and not
            // 10.
            Frames(10);
            VirtualInput.ReleaseKey(code[0]);
            Frames(1);
            Assert.Equal(1, pad.secretCodeProgress);
            foreach (var key in code[1..4]) Tap(key);
            Assert.Equal(4, pad.secretCodeProgress);
            // After right, down, left, up the sequence expects right. Left is wrong and is not the
            // opening key either, so progress falls to 0.
            Tap(KeyCode.LeftArrow);
            Assert.Equal(0, pad.secretCodeProgress);

            foreach (var key in code) Tap(key);
            Assert.Equal(1, raised);
            Assert.Equal(0, pad.secretCodeProgress);
            // Listening goes on after the code was completed: the opening key counts as the first
            // step of a new attempt.
            Tap(code[0]);
            Assert.Equal(1, pad.secretCodeProgress);
        }
        finally
        {
            // The event is static and would keep this handler beyond the test, also when an
            // assertion fails.
            Gamepad.OnTarvexSecretCodeCode -= Count;
        }
    }
}
