using System.Text;
using Raylib_cs;

namespace Velkin.Engine.Inputs;

/// <summary>
/// Reads the window's keyboard, mouse and gamepads; used only while a window exists. Raylib keeps one state per key
/// from one event poll to the next, so the host pumps this source after every poll (more than one a frame): each
/// press and release seen there, and each key press in Raylib's press queue (which holds a tap shorter than a poll),
/// queues as a transition that a frame takes in turn. Raylib keeps no queue of mouse buttons: a click shorter than
/// the gap between two polls is counted from the X server's raw button events where it has them
/// (<see cref="RawButtonEvents"/>); gamepads are polled by the window library itself.
/// </summary>
internal static class RaylibInputSource
{
    // Raylib reports four gamepad slots on the desktop.
    private const int PadSlots = 4;

    private static readonly MouseButton[] MouseButtons =
    {
        MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra,
        MouseButton.Forward, MouseButton.Back,
    };

    // Kept from frame to frame, so a reading allocates nothing: the key table in its order, the pads' names
    // (asked for once while a pad stays connected) and the last names array handed out.
    private static readonly KeyValuePair<KeyCode, KeyboardKey>[] KeyboardKeys = KeyTable.keyboardKeys.ToArray();
    private static readonly string?[] PadNames = new string?[PadSlots];
    private static string[] lastNames = Array.Empty<string>();

    private static readonly KeyTransitions Transitions = new();
    private static readonly Dictionary<KeyboardKey, KeyCode> CodeOfKey = KeyboardKeys.ToDictionary(static p => p.Value, static p => p.Key);
    private static readonly int[] PressesInPoll = new int[InputState.KeySlots];
    private static Vector2 wheel;
    private static StringBuilder? typed;
    private static RawButtonEvents? rawButtons;
    private static bool rawButtonsTried;
    private static readonly int[] RawPresses = new int[3], RawReleases = new int[3];
    private static readonly bool[] ChangedInLastPoll = new bool[3];
    private static readonly int[] UnreleasedRawPresses = new int[3], HeldClicks = new int[3];

    /// <summary>Queues what the window's last event poll saw: key and button transitions, wheel movement, typed text.</summary>
    public static void Pump()
    {
        // A harness that drives the window reads its own devices; the window's would only pile up.
        if (VirtualInput.drivesWindow) return;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (CodeOfKey.TryGetValue(key, out var code)) PressesInPoll[(int)code]++;
        foreach (var (code, key) in KeyboardKeys)
        {
            int slot = (int)code;
            Queue(slot, Raylib.IsKeyDown(key), Raylib.IsKeyPressed(key) || Raylib.IsKeyReleased(key), PressesInPoll[slot]);
            PressesInPoll[slot] = 0;
        }
        if (!rawButtonsTried)
        {
            rawButtonsTried = true;
            rawButtons = RawButtonEvents.Open();
        }
        if (rawButtons is not null) rawButtons.Read(RawPresses, RawReleases);
        bool overWindow = Raylib.IsCursorOnScreen();
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            var button = MouseButtons[i];
            bool down = Raylib.IsMouseButtonDown(button), changed = Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button);
            int clicks = 0;
            if (i < RawPresses.Length)
            {
                if (rawButtons is not null && overWindow) clicks = MergedClicks(down, changed, ChangedInLastPoll[i], ref UnreleasedRawPresses[i], ref HeldClicks[i], RawPresses[i], RawReleases[i]);
                else UnreleasedRawPresses[i] = HeldClicks[i] = 0;
                ChangedInLastPoll[i] = changed;
            }
            Queue((int)KeyCode.Mouse0 + i, down, changed, clicks);
        }
        wheel += Raylib.GetMouseWheelMoveV();
        ReadTyped();
    }

    /// <summary>
    /// How many whole clicks the window missed, counted one poll late: the server reported each press and then its
    /// release while the window saw the button neither change nor held, in this poll, the one before (a change seen
    /// there may still be arriving on the raw connection, and would count twice) or the one after. The raw connection
    /// can be ahead of the window's: a click is held for a poll, so that the window shows it itself if its events
    /// were still on the way, and otherwise lands where the window's pointer has got to, not where it was before the
    /// move that came with the click. A press whose release comes in a later poll waits in <paramref name="unreleased"/>.
    /// </summary>
    internal static int MergedClicks(bool down, bool changed, bool changedInLastPoll, ref int unreleased, ref int held, int rawPresses, int rawReleases)
    {
        if (down || changed || changedInLastPoll)
        {
            unreleased = held = 0;
            return 0;
        }
        int missed = held;
        unreleased += rawPresses;
        held = Math.Min(unreleased, rawReleases);
        unreleased -= held;
        return missed;
    }

    /// <summary>
    /// The transitions that lead from a key's state before the poll to its state after it, through every press the
    /// poll queued: a key up before and after with one press queued was tapped within the poll.
    /// </summary>
    private static void Queue(int slot, bool now, bool changed, int presses)
    {
        bool state = changed ? !now : now;
        for (int p = 0; p < presses; p++)
        {
            if (state) Transitions.Add(slot, false);
            Transitions.Add(slot, true);
            state = true;
        }
        if (state != now) Transitions.Add(slot, now);
    }

    /// <summary>Forgets what was queued and not read, as when the window closes.</summary>
    public static void Clear()
    {
        Transitions.Clear();
        rawButtons?.Dispose();
        rawButtons = null;
        rawButtonsTried = false;
        Array.Clear(ChangedInLastPoll);
        Array.Clear(UnreleasedRawPresses);
        Array.Clear(HeldClicks);
        wheel = Vector2.Zero;
        typed = null;
    }

    public static void Read(InputState state)
    {
        foreach (var (code, key) in KeyboardKeys) state.keys[(int)code] = Raylib.IsKeyDown(key);
        for (int i = 0; i < MouseButtons.Length; i++) state.keys[(int)KeyCode.Mouse0 + i] = Raylib.IsMouseButtonDown(MouseButtons[i]);
        Transitions.TakeFrame(state.keys);

        var mouse = Raylib.GetMousePosition();
        state.mousePosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        state.scroll = wheel;
        wheel = Vector2.Zero;
        state.mousePresent = true;
        state.acceleration = Vector3.Zero;
        state.fingers.Clear();

        var names = PadNames;
        int last = -1;
        Array.Clear(state.axes);
        for (int pad = 0; pad < PadSlots; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                names[pad] = null;
                for (int b = 0; b < InputState.JoystickButtons; b++) state.keys[InputState.JoystickKey(pad, b)] = false;
                continue;
            }
            names[pad] ??= Raylib.GetGamepadName_(pad) ?? "";
            last = pad;
            for (int b = 0; b < InputState.JoystickButtons; b++)
            {
                var button = KeyTable.PadButton(b);
                state.keys[InputState.JoystickKey(pad, b)] = button != GamepadButton.Unknown && Raylib.IsGamepadButtonDown(pad, button);
            }
            ReadAxes(state, pad);
            // The pad's start button doubles as the Menu key the game binds.
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) state.keys[(int)KeyCode.Menu] = true;
        }
        state.joystickNames = SameNames(names, last + 1) ? lastNames : lastNames = CopyNames(names, last + 1);
        state.typed = typed?.ToString() ?? "";
        typed = null;
    }

    private static bool SameNames(string?[] names, int count)
    {
        if (lastNames.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (lastNames[i] != (names[i] ?? "")) return false;
        return true;
    }

    private static string[] CopyNames(string?[] names, int count)
    {
        if (count == 0) return Array.Empty<string>();
        var copy = new string[count];
        for (int i = 0; i < count; i++) copy[i] = names[i] ?? "";
        return copy;
    }

    private static void ReadAxes(InputState state, int pad)
    {
        state.axes[pad, 0] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        state.axes[pad, 1] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        state.axes[pad, 2] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX);
        state.axes[pad, 3] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
        // The D-pad comes as buttons; axes 5 and 6 synthesise it with up negative, as the sticks read.
        state.axes[pad, 4] = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        state.axes[pad, 5] = (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1f : 0f);
        // Triggers rest at -1 in Raylib; the axes report 0 (released) to 1.
        state.axes[pad, 8] = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        state.axes[pad, 9] = (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    private static void ReadTyped()
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(c));
        // Editing keys are not characters to Raylib; the text stream carries them as control characters.
        // A held backspace repeats at the system's rate, as in any text box.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) (typed ??= new StringBuilder()).Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) (typed ??= new StringBuilder()).Append('\n');
    }
}
