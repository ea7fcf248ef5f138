namespace Velkin.Game.UI;

public partial class Gamepad
{
    /// <summary>One step of the hidden directional code.</summary>
    public enum TarvexSecretCodeInput
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
    }
}
