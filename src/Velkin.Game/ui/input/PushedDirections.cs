namespace Velkin.Game.UI;

/// <summary>
/// The pad and stick directions (a keyboard's arrows make its pad), each told once per push: a direction held
/// over several frames reads as a push on the first and as nothing after, so a menu steps once per push.
/// </summary>
public struct PushedDirections
{
    /// <summary>How far pad and stick together must lean for a direction to count.</summary>
    public const float Threshold = 0.5f;

    private int heldX, heldY;

    /// <summary>Reads this frame's directions; -1, 0 or 1 on each axis, 0 unless the direction was newly pushed.</summary>
    /// <remarks>Call it every frame, also while the menu ignores input, so a push held over a pause does not act when it ends.</remarks>
    public (int x, int y) Read()
    {
        int x = Direction(Gamepad.Axis.D_PAD_X, Gamepad.Axis.L_JOYSTICK_X), y = Direction(Gamepad.Axis.D_PAD_Y, Gamepad.Axis.L_JOYSTICK_Y);
        bool newX = x != heldX, newY = y != heldY;
        heldX = x;
        heldY = y;
        return (newX ? x : 0, newY ? y : 0);
    }

    private static int Direction(Gamepad.Axis pad, Gamepad.Axis stick)
    {
        float v = Gamepad.GetAxis(pad) + Gamepad.GetAxis(stick);
        return v > Threshold ? 1 : v < -Threshold ? -1 : 0;
    }
}
