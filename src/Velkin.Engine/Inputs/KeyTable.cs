/*
 * Translates the engine's key codes into Raylib's keys and buttons. Keyboard keys go through a
 * dictionary built once; mouse and joystick codes are decoded by arithmetic on their ranges, which
 * relies on those codes being consecutive. A joystick code takes two steps: TryJoystickButton
 * splits it into joystick and button, and PadButton turns the button number into a Raylib one. The
 * tables are filled when the class initialises and only read afterwards.
 */
using Raylib_cs;

namespace Velkin.Engine.Inputs;

/// <summary>
/// The key-code numbers mapped to Raylib's keyboard keys, mouse buttons and gamepad buttons.
/// Joystick button numbers follow the usual pad layout: 0 A, 1 B, 2 X, 3 Y, 4 and 5 the shoulders,
/// 6 back, 7 start, 8 and 9 the stick clicks, 10 the guide button.
/// </summary>
internal static class KeyTable
{
    private static readonly Dictionary<KeyCode, KeyboardKey> Keys = BuildKeys();

    /// <summary>
    /// The position in the array is the joystick button number, so entries may not be reordered:
    /// index 2 is RightFaceLeft, the X button.
    /// </summary>
    private static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.Middle,
    };

    /// <summary>
    /// Eleven, fewer than the 20 button slots per joystick in InputState; PadButton gives Unknown
    /// for numbers 11 to 19.
    /// </summary>
    public static int padButtonCount => PadButtons.Length;

    /// <summary>Keyboard keys that have a Raylib key, in key-code order.</summary>
    public static IEnumerable<KeyValuePair<KeyCode, KeyboardKey>> keyboardKeys => Keys.OrderBy(static p => p.Key);

    /// <summary>
    /// On false, key holds the enum's default value, so test the result before using it.
    /// </summary>
    public static bool TryKeyboardKey(KeyCode code, out KeyboardKey key) => Keys.TryGetValue(code, out key);

    /// <summary>Raylib gamepad button for joystick button <paramref name="index"/>, or Unknown past the table.</summary>
    public static GamepadButton PadButton(int index) => index >= 0 && index < PadButtons.Length ? PadButtons[index] : GamepadButton.Unknown;

    /// <summary>Mouse button behind Mouse0..Mouse6, or -1 for other codes.</summary>
    public static int MouseButtonIndex(KeyCode code) => code is >= KeyCode.Mouse0 and <= KeyCode.Mouse6 ? code - KeyCode.Mouse0 : -1;

    /// <summary>(joystick, button) of a joystick code; joystick -1 for the any-joystick codes; false for other codes.</summary>
    public static bool TryJoystickButton(KeyCode code, out int joystick, out int button)
    {
        int c = (int)code;
        // These codes belong to no single pad: InputState.DeriveAnyJoystickButtons fills their
        // slots from the eight joysticks, hence joystick -1.
        if (c >= (int)KeyCode.JoystickButton0 && c <= (int)KeyCode.JoystickButton19)
        {
            joystick = -1;
            button = c - (int)KeyCode.JoystickButton0;
            return true;
        }
        if (c >= (int)KeyCode.Joystick1Button0 && c <= (int)KeyCode.Joystick8Button19)
        {
            // Undoes InputState.JoystickKey. An offset of 47 from Joystick1Button0 gives 47 / 20 =
            // 2 and 47 % 20 = 7, the third joystick's start button.
            joystick = (c - (int)KeyCode.Joystick1Button0) / InputState.JoystickButtons;
            button = (c - (int)KeyCode.Joystick1Button0) % InputState.JoystickButtons;
            return true;
        }
        // Joystick is -1 for the any-joystick codes too, so the return value, not joystick, tells
        // a caller that the code was no joystick button.
        joystick = button = -1;
        return false;
    }

    private static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        // The indexer form overwrites on a repeated key code where Add would throw, so a duplicate
        // entry would silently replace the earlier one.
        var map = new Dictionary<KeyCode, KeyboardKey>
        {
            [KeyCode.Backspace] = KeyboardKey.Backspace, [KeyCode.Tab] = KeyboardKey.Tab, [KeyCode.Return] = KeyboardKey.Enter,
            [KeyCode.Pause] = KeyboardKey.Pause, [KeyCode.Escape] = KeyboardKey.Escape, [KeyCode.Space] = KeyboardKey.Space,
            [KeyCode.Quote] = KeyboardKey.Apostrophe, [KeyCode.Comma] = KeyboardKey.Comma, [KeyCode.Minus] = KeyboardKey.Minus,
            [KeyCode.Period] = KeyboardKey.Period, [KeyCode.Slash] = KeyboardKey.Slash, [KeyCode.Semicolon] = KeyboardKey.Semicolon,
            [KeyCode.Equals] = KeyboardKey.Equal, [KeyCode.LeftBracket] = KeyboardKey.LeftBracket, [KeyCode.Backslash] = KeyboardKey.Backslash,
            [KeyCode.RightBracket] = KeyboardKey.RightBracket, [KeyCode.BackQuote] = KeyboardKey.Grave, [KeyCode.Delete] = KeyboardKey.Delete,
            [KeyCode.KeypadPeriod] = KeyboardKey.KpDecimal, [KeyCode.KeypadDivide] = KeyboardKey.KpDivide,
            [KeyCode.KeypadMultiply] = KeyboardKey.KpMultiply, [KeyCode.KeypadMinus] = KeyboardKey.KpSubtract,
            [KeyCode.KeypadPlus] = KeyboardKey.KpAdd, [KeyCode.KeypadEnter] = KeyboardKey.KpEnter, [KeyCode.KeypadEquals] = KeyboardKey.KpEqual,
            [KeyCode.UpArrow] = KeyboardKey.Up, [KeyCode.DownArrow] = KeyboardKey.Down, [KeyCode.RightArrow] = KeyboardKey.Right,
            [KeyCode.LeftArrow] = KeyboardKey.Left, [KeyCode.Insert] = KeyboardKey.Insert, [KeyCode.Home] = KeyboardKey.Home,
            [KeyCode.End] = KeyboardKey.End, [KeyCode.PageUp] = KeyboardKey.PageUp, [KeyCode.PageDown] = KeyboardKey.PageDown,
            [KeyCode.Numlock] = KeyboardKey.NumLock, [KeyCode.CapsLock] = KeyboardKey.CapsLock, [KeyCode.ScrollLock] = KeyboardKey.ScrollLock,
            [KeyCode.RightShift] = KeyboardKey.RightShift, [KeyCode.LeftShift] = KeyboardKey.LeftShift,
            [KeyCode.RightControl] = KeyboardKey.RightControl, [KeyCode.LeftControl] = KeyboardKey.LeftControl,
            [KeyCode.RightAlt] = KeyboardKey.RightAlt, [KeyCode.LeftAlt] = KeyboardKey.LeftAlt,
            [KeyCode.LeftWindows] = KeyboardKey.LeftSuper, [KeyCode.RightWindows] = KeyboardKey.RightSuper,
            [KeyCode.Print] = KeyboardKey.PrintScreen, [KeyCode.Menu] = KeyboardKey.KeyboardMenu,
        };
        // Digits, letters and function keys are filled by offset, which needs both enums to number
        // each run consecutively: i = 3 maps Alpha3 to Three and Keypad3 to Kp3.
        for (int i = 0; i < 10; i++)
        {
            map[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
            map[KeyCode.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 26; i++) map[KeyCode.A + i] = KeyboardKey.A + i;
        // Stops at F12; a higher function key gets no entry, and TryKeyboardKey returns false for
        // it.
        for (int i = 0; i < 12; i++) map[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        return map;
    }
}
