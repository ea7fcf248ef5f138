/*
 * Pins the numbers behind KeyCode and the way KeyTable turns a code into a keyboard key, a pad
 * button or a mouse button. Each lookup handles one family of codes and reports failure for the
 * others, by returning false or -1. That lets a caller try the lookups in turn on a code of
 * unknown kind.
 */
using Raylib_cs;

namespace Velkin.Engine.Tests.Inputs;

public sealed class KeyTableTests
{
    /// <summary>
    /// The numbers are fixed values, so reordering the enum must not shift them. Each numbered pad
    /// has a block of 20 codes from 350: pad 8, button 19 is 350 + 7 × 20 + 19 = 509.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, 27)]
    [InlineData(KeyCode.Return, 13)]
    [InlineData(KeyCode.Space, 32)]
    [InlineData(KeyCode.Alpha0, 48)]
    [InlineData(KeyCode.A, 97)]
    [InlineData(KeyCode.Z, 122)]
    [InlineData(KeyCode.KeypadEnter, 271)]
    [InlineData(KeyCode.UpArrow, 273)]
    [InlineData(KeyCode.DownArrow, 274)]
    [InlineData(KeyCode.RightArrow, 275)]
    [InlineData(KeyCode.LeftArrow, 276)]
    [InlineData(KeyCode.F1, 282)]
    [InlineData(KeyCode.Print, 316)]
    [InlineData(KeyCode.Menu, 319)]
    [InlineData(KeyCode.Mouse0, 323)]
    [InlineData(KeyCode.JoystickButton0, 330)]
    [InlineData(KeyCode.JoystickButton3, 333)]
    [InlineData(KeyCode.Joystick1Button0, 350)]
    [InlineData(KeyCode.Joystick2Button0, 370)]
    [InlineData(KeyCode.Joystick8Button19, 509)]
    public void Key_codes_carry_the_stored_numbers(KeyCode code, int number) => Assert.Equal(number, (int)code);

    /// <summary>
    /// The names differ in places, such as Return and Enter, so the mapping cannot rest on matching
    /// names.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.DownArrow, KeyboardKey.Down)]
    [InlineData(KeyCode.RightArrow, KeyboardKey.Right)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.Menu, KeyboardKey.KeyboardMenu)]
    [InlineData(KeyCode.Print, KeyboardKey.PrintScreen)]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.W, KeyboardKey.W)]
    [InlineData(KeyCode.Alpha7, KeyboardKey.Seven)]
    [InlineData(KeyCode.Keypad3, KeyboardKey.Kp3)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.LeftShift, KeyboardKey.LeftShift)]
    public void Keyboard_codes_map_to_the_matching_window_key(KeyCode code, KeyboardKey key)
    {
        Assert.True(KeyTable.TryKeyboardKey(code, out var found));
        Assert.Equal(key, found);
    }

    /// <summary>
    /// Pad -1 means any pad, and numbered pads come out counted from 0: Joystick2Button2 gives pad
    /// 1, button 2.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.JoystickButton0, -1, 0)]
    [InlineData(KeyCode.JoystickButton3, -1, 3)]
    [InlineData(KeyCode.Joystick1Button1, 0, 1)]
    [InlineData(KeyCode.Joystick2Button2, 1, 2)]
    [InlineData(KeyCode.Joystick8Button19, 7, 19)]
    public void Joystick_codes_decode_to_pad_and_button(KeyCode code, int joystick, int button)
    {
        Assert.True(KeyTable.TryJoystickButton(code, out int j, out int b));
        Assert.Equal((joystick, button), (j, b));
    }

    [Fact]
    public void Joystick_buttons_0_to_3_are_the_face_buttons_a_b_x_y_and_other_codes_are_not_joystick_codes()
    {
        Assert.Equal(GamepadButton.RightFaceDown, KeyTable.PadButton(0));
        Assert.Equal(GamepadButton.RightFaceRight, KeyTable.PadButton(1));
        Assert.Equal(GamepadButton.RightFaceLeft, KeyTable.PadButton(2));
        Assert.Equal(GamepadButton.RightFaceUp, KeyTable.PadButton(3));
        Assert.Equal(GamepadButton.MiddleRight, KeyTable.PadButton(7));
        // Menu (319) is a keyboard code below the joystick range, so decoding it must fail.
        Assert.False(KeyTable.TryJoystickButton(KeyCode.Menu, out _, out _));
        Assert.False(KeyTable.TryKeyboardKey(KeyCode.JoystickButton0, out _));
        // The index is the distance from Mouse0; a code that is no mouse button gives -1.
        Assert.Equal(2, KeyTable.MouseButtonIndex(KeyCode.Mouse2));
        Assert.Equal(-1, KeyTable.MouseButtonIndex(KeyCode.Escape));
    }
}
