using System.Text;
using Raylib_cs;

namespace Velkin.Engine.Inputs;

/// <summary>Reads the window's keyboard, mouse and gamepads; used only while a window exists.</summary>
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

    public static void Read(InputState state)
    {
        foreach (var (code, key) in KeyboardKeys) state.keys[(int)code] = Raylib.IsKeyDown(key);
        for (int i = 0; i < MouseButtons.Length; i++) state.keys[(int)KeyCode.Mouse0 + i] = Raylib.IsMouseButtonDown(MouseButtons[i]);

        var mouse = Raylib.GetMousePosition();
        state.mousePosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        state.scroll = Raylib.GetMouseWheelMoveV();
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
        state.typed = ReadTyped();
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

    private static string ReadTyped()
    {
        StringBuilder? text = null;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            (text ??= new StringBuilder()).Append(char.ConvertFromUtf32(c));
        // Editing keys are not characters to Raylib; the text stream carries them as control characters.
        // A held backspace repeats at the system's rate, as in any text box.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) (text ??= new StringBuilder()).Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) (text ??= new StringBuilder()).Append('\n');
        return text?.ToString() ?? "";
    }
}
