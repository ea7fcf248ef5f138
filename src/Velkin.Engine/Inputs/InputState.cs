namespace Velkin.Engine.Inputs;

/// <summary>One frame's raw device reading: held keys and buttons, pointer, sticks, fingers, typed text.</summary>
internal sealed class InputState
{
    public const int KeySlots = (int)KeyCode.Joystick8Button19 + 1;
    public const int Joysticks = 8;
    public const int JoystickAxes = 10;
    public const int JoystickButtons = 20;

    public readonly bool[] keys = new bool[KeySlots];
    public readonly float[,] axes = new float[Joysticks, JoystickAxes];
    public readonly List<(int id, Vector2 position)> fingers = new();

    /// <summary>Pixels, y up from the bottom of the screen.</summary>
    public Vector2 mousePosition;
    public Vector2 scroll;
    public bool mousePresent = true;
    public string[] joystickNames = Array.Empty<string>();
    public Vector3 acceleration;
    public string typed = "";

    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(axes);
        fingers.Clear();
        mousePosition = Vector2.Zero;
        scroll = Vector2.Zero;
        mousePresent = true;
        joystickNames = Array.Empty<string>();
        acceleration = Vector3.Zero;
        typed = "";
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, KeySlots);
        Array.Copy(other.axes, axes, axes.Length);
        fingers.Clear();
        fingers.AddRange(other.fingers);
        mousePosition = other.mousePosition;
        scroll = other.scroll;
        mousePresent = other.mousePresent;
        joystickNames = other.joystickNames;
        acceleration = other.acceleration;
        typed = other.typed;
    }

    /// <summary>Generic joystick codes (330-349) answer for a button held on any joystick.</summary>
    public void DeriveAnyJoystickButtons()
    {
        for (int b = 0; b < JoystickButtons; b++)
        {
            bool any = false;
            for (int j = 0; j < Joysticks && !any; j++) any = keys[JoystickKey(j, b)];
            keys[(int)KeyCode.JoystickButton0 + b] = any;
        }
    }

    /// <summary>Key slot of button <paramref name="button"/> on joystick <paramref name="joystick"/> (0-based).</summary>
    public static int JoystickKey(int joystick, int button) => (int)KeyCode.Joystick1Button0 + joystick * JoystickButtons + button;
}
