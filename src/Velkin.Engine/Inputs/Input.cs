namespace Velkin.Engine.Inputs;

/// <summary>
/// Keys, mouse, touches, named axes and buttons, joysticks and the accelerometer, as read at the start of
/// the frame. Screen positions are pixels with y up from the bottom of the screen. On the desktop the left
/// mouse button is touch 0 and the acceleration is zero.
/// </summary>
public static class Input
{
    static Input() => InputModule.EnsureRegistered();

    private static InputModule m => InputModule.Instance;

    /// <summary>Whether the left mouse button reports as touch 0.</summary>
    public static bool mouseAsTouch { get; set; } = true;

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>True: touches are always available, through the mouse where there is no touch screen.</summary>
    public static bool touchSupported => true;

    public static bool mousePresent => m.now.mousePresent;

    public static bool GetKey(KeyCode key) => m.now.keys[Slot(key, nameof(GetKey))];

    public static bool GetKeyDown(KeyCode key)
    {
        int s = Slot(key, nameof(GetKeyDown));
        return m.now.keys[s] && !m.before.keys[s];
    }

    public static bool GetKeyUp(KeyCode key)
    {
        int s = Slot(key, nameof(GetKeyUp));
        return !m.now.keys[s] && m.before.keys[s];
    }

    /// <summary>Mouse button 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => GetKey(MouseKey(button, nameof(GetMouseButton)));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button, nameof(GetMouseButtonDown)));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button, nameof(GetMouseButtonUp)));

    public static Vector3 mousePosition => new(m.now.mousePosition, 0f);

    public static Vector2 mouseScrollDelta => m.now.scroll;

    /// <summary>The named axis in -1..1; key bindings ramp in and out.</summary>
    public static float GetAxis(string axisName)
    {
        var bindings = InputAxisTable.Get(axisName, nameof(GetAxis));
        if (VirtualInput.TryGetAxisOverride(axisName, out float forced)) return forced;
        return Strongest(bindings, static (a, m) => a.Value(m.now, m.before));
    }

    /// <summary>The named axis without smoothing: keys give -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axisName)
    {
        var bindings = InputAxisTable.Get(axisName, nameof(GetAxisRaw));
        if (VirtualInput.TryGetAxisOverride(axisName, out float forced)) return forced;
        return Strongest(bindings, static (a, m) => a.Raw(m.now, m.before));
    }

    /// <summary>Whether a key bound to the named button (or axis) is held.</summary>
    public static bool GetButton(string buttonName) => InputAxisTable.Get(buttonName, nameof(GetButton)).Any(a => a.Held(m.now));

    public static bool GetButtonDown(string buttonName) => InputAxisTable.Get(buttonName, nameof(GetButtonDown)).Any(a => a.WentDown(m.now, m.before));

    public static bool GetButtonUp(string buttonName) => InputAxisTable.Get(buttonName, nameof(GetButtonUp)).Any(a => a.WentUp(m.now, m.before));

    public static int touchCount => m.currentTouches.Count;

    public static Touch GetTouch(int index)
    {
        var list = m.currentTouches;
        if (index < 0 || index >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Input.GetTouch: {list.Count} touches this frame");
        return list[index];
    }

    public static Touch[] touches => m.currentTouches.ToArray();

    /// <summary>Connected joystick names by slot; a free slot between two pads is an empty string.</summary>
    public static string[] GetJoystickNames() => (string[])m.now.joystickNames.Clone();

    /// <summary>The connected joysticks' names without a copy, for a per-frame poll.</summary>
    public static IReadOnlyList<string> joystickNames => m.now.joystickNames;

    public static Vector3 acceleration => m.now.acceleration;

    /// <summary>Characters typed since the last frame; backspace is '\b' and return '\n'.</summary>
    public static string inputString => m.now.typed;

    /// <summary>Text being composed by an input method; the desktop composes none.</summary>
    public static string compositionString => "";

    public static bool anyKey => m.anyKey;

    public static bool anyKeyDown => m.anyKeyDown;

    /// <summary>Puts every smoothed key axis back to zero.</summary>
    public static void ResetInputAxes() => InputAxisTable.ResetValues();

    internal static void ResetSettings()
    {
        mouseAsTouch = true;
        multiTouchEnabled = true;
    }

    private static float Strongest(InputAxis[] bindings, Func<InputAxis, InputModule, float> read)
    {
        float best = 0f;
        foreach (var a in bindings)
        {
            float v = read(a, m);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private static int Slot(KeyCode key, string member)
    {
        int s = (int)key;
        if (s < 0 || s >= InputState.KeySlots) throw new ArgumentOutOfRangeException(nameof(key), key, $"Input.{member}: not a key code");
        return s;
    }

    private static KeyCode MouseKey(int button, string member)
    {
        if (button < 0 || button > 6) throw new ArgumentOutOfRangeException(nameof(button), button, $"Input.{member}: mouse buttons are 0 to 6");
        return KeyCode.Mouse0 + button;
    }
}
