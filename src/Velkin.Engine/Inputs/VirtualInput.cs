namespace Velkin.Engine.Inputs;

/// <summary>
/// Scripted input for headless runs: the calls change a virtual device, which the next frame's poll reads,
/// so down and up edges appear in the frame after the call. Presses and releases queue as a window's events do: a
/// press and release between two frames is down in the next frame and up in the one after. Held keys, buttons, fingers, stick axes and the
/// mouse position stay until changed; scroll and typed text last one frame. <see cref="Runtime.Reset"/> clears it.
/// </summary>
public static class VirtualInput
{
    private static readonly InputState Device = new();
    private static readonly KeyTransitions Transitions = new();
    private static readonly Dictionary<string, float> AxisOverrides = new();

    /// <summary>Holds a key, mouse button or joystick button. JoystickButtonB presses button B of joystick 1.</summary>
    public static void PressKey(KeyCode key) => SetKey(key, true, nameof(PressKey));

    public static void ReleaseKey(KeyCode key) => SetKey(key, false, nameof(ReleaseKey));

    public static void PressMouseButton(int button) => SetKey(MouseCode(button, nameof(PressMouseButton)), true, nameof(PressMouseButton));

    public static void ReleaseMouseButton(int button) => SetKey(MouseCode(button, nameof(ReleaseMouseButton)), false, nameof(ReleaseMouseButton));

    /// <summary>Pointer position in pixels, y up from the bottom of the screen.</summary>
    public static void MoveMouse(Vector2 position)
    {
        Register();
        Device.mousePosition = position;
    }

    /// <summary>Wheel movement reported by the next frame only (y positive away from the user).</summary>
    public static void Scroll(Vector2 delta)
    {
        Register();
        Device.scroll += delta;
    }

    /// <summary>Puts a finger down, or moves one already down.</summary>
    public static void TouchDown(int fingerId, Vector2 position)
    {
        Register();
        if (fingerId < 0) throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "VirtualInput.TouchDown: finger ids are 0 or more");
        int i = Device.fingers.FindIndex(f => f.id == fingerId);
        if (i >= 0) Device.fingers[i] = (fingerId, position);
        else Device.fingers.Add((fingerId, position));
    }

    public static void TouchUp(int fingerId)
    {
        Register();
        Device.fingers.RemoveAll(f => f.id == fingerId);
    }

    /// <summary>Sets stick axis <paramref name="axis"/> (0 = "X axis" … 9 = "10th axis") of joystick <paramref name="joystick"/> (1 to 8).</summary>
    public static void SetJoystickAxis(int joystick, int axis, float value)
    {
        Register();
        if (joystick < 1 || joystick > InputState.Joysticks)
            throw new ArgumentOutOfRangeException(nameof(joystick), joystick, "VirtualInput.SetJoystickAxis: joysticks are numbered 1 to 8");
        if (axis < 0 || axis >= InputState.JoystickAxes)
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "VirtualInput.SetJoystickAxis: axes are numbered 0 to 9");
        Device.axes[joystick - 1, axis] = Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Forces a named axis to a value (both GetAxis and GetAxisRaw) until <see cref="ClearAxis"/>.</summary>
    public static void SetAxis(string name, float value)
    {
        Register();
        if (!InputAxisTable.IsDefined(name)) throw new ArgumentException($"VirtualInput.SetAxis: no input axis is named '{name}'", nameof(name));
        AxisOverrides[name] = value;
    }

    public static void ClearAxis(string name) => AxisOverrides.Remove(name);

    /// <summary>The names <see cref="Input.GetJoystickNames"/> reports (empty strings for free slots).</summary>
    public static void SetJoystickNames(params string[] names)
    {
        Register();
        Device.joystickNames = names.Select(n => n ?? "").ToArray();
    }

    public static void SetAcceleration(Vector3 acceleration)
    {
        Register();
        Device.acceleration = acceleration;
    }

    /// <summary>Characters reported by the next frame's <see cref="Input.inputString"/>.</summary>
    public static void Type(string text)
    {
        Register();
        Device.typed += text;
    }

    /// <summary>Whether the virtual device reports a mouse (the desktop always does).</summary>
    public static void SetMousePresent(bool present)
    {
        Register();
        Device.mousePresent = present;
    }

    /// <summary>Lets go of every key, button and finger and centres every stick, dropping presses not yet read.</summary>
    public static void ReleaseAll()
    {
        Array.Clear(Device.keys);
        Transitions.Clear();
        Array.Clear(Device.axes);
        Device.fingers.Clear();
    }

    internal static bool TryGetAxisOverride(string name, out float value) => AxisOverrides.TryGetValue(name, out value);

    internal static void ReadInto(InputState state)
    {
        state.CopyFrom(Device);
        Transitions.TakeFrame(state.keys);
        Device.scroll = Vector2.Zero;
        Device.typed = "";
    }

    /// <summary>
    /// A harness playing the game in a window: the frame then reads these scripted devices instead of the
    /// window's own (headless runs always do). Cleared with the runtime.
    /// </summary>
    public static bool drivesWindow { get; set; }

    internal static void Clear()
    {
        Device.Clear();
        Transitions.Clear();
        AxisOverrides.Clear();
        drivesWindow = false;
    }

    private static void Register() => InputModule.EnsureRegistered();

    private static KeyCode MouseCode(int button, string member)
    {
        if (button < 0 || button > 6) throw new ArgumentOutOfRangeException(nameof(button), button, $"VirtualInput.{member}: mouse buttons are 0 to 6");
        return KeyCode.Mouse0 + button;
    }

    private static void SetKey(KeyCode key, bool down, string member)
    {
        Register();
        int slot = (int)key;
        if (key == KeyCode.None || slot < 0 || slot >= InputState.KeySlots || !Enum.IsDefined(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, $"VirtualInput.{member}: not a key code");
        if (KeyTable.TryJoystickButton(key, out int joystick, out int button) && joystick < 0)
            slot = InputState.JoystickKey(0, button);
        if (Device.keys[slot] == down) return;
        Device.keys[slot] = down;
        Transitions.Add(slot, down);
    }
}
