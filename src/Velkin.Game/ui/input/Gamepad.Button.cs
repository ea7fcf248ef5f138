namespace Velkin.Game.UI;

public partial class Gamepad
{
    /// <summary>The game's controller buttons; an index into a key mapping.</summary>
    public enum Button
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
        ACTION = 4,
        BACK = 5,
        CAMERA = 6,
        MENU = 7,
        SCREENSHOT = 8,
        COUNT = 9,
    }
}
