namespace Velkin.Game.UI;

public partial class Gamepad
{
    /// <summary>The game's controller axes; odd values are vertical.</summary>
    public enum Axis
    {
        L_JOYSTICK_X = 0,
        L_JOYSTICK_Y = 1,
        R_JOYSTICK_X = 2,
        R_JOYSTICK_Y = 3,
        D_PAD_X = 4,
        D_PAD_Y = 5,
        COUNT = 6,
    }
}
