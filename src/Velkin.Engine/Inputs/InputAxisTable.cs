/*
 * Builds the fixed set of bindings once and finds them by name for Input. All holds them flat so
 * that Step and ResetValues reach every binding, while ByName groups the same objects, so a step
 * taken through one shows through the other. InputModule calls Step once a frame, after the
 * devices are read, and later queries see the stepped values.
 */
namespace Velkin.Engine.Inputs;

/// <summary>
/// The named axes and buttons of the desktop input configuration. A name may have several bindings
/// (keys and a stick); the one with the largest magnitude wins.
/// </summary>
internal static class InputAxisTable
{
    private const float StickDead = 0.19f;
    /// <summary>
    /// At 1000 per second a button ramps from 0 to 1 within one frame of a millisecond or longer.
    /// </summary>
    private const float ButtonRate = 1000f;

    private static readonly string[] StickNames =
        { "X axis", "Y axis", "3rd axis", "4th axis", "5th axis", "6th axis", "7th axis", "8th axis", "9th axis", "10th axis" };

    /// <summary>
    /// Static fields initialise in textual order: Build reads StickNames and ByName reads All, so
    /// this order must stay.
    /// </summary>
    private static readonly InputAxis[] All = Build();
    private static readonly Dictionary<string, InputAxis[]> ByName = All.GroupBy(a => a.name).ToDictionary(g => g.Key, g => g.ToArray());

    public static bool IsDefined(string? name) => name is not null && ByName.ContainsKey(name);

    /// <summary>
    /// The lookup is case-sensitive. The array returned is the table's own, so callers must not
    /// change it.
    /// </summary>
    public static InputAxis[] Get(string? name, string member)
    {
        if (name is null) throw new ArgumentNullException(nameof(name), $"Input.{member}: the axis name is null");
        return ByName.TryGetValue(name, out var found)
            ? found
            : throw new ArgumentException($"Input.{member}: no input axis or button is named '{name}'", nameof(name));
    }

    public static void Step(InputState now, float dt)
    {
        foreach (var a in All) a.Step(now, dt);
    }

    public static void ResetValues()
    {
        foreach (var a in All) a.ResetValue();
    }

    private static InputAxis[] Build()
    {
        var list = new List<InputAxis>
        {
            new("Horizontal", AxisSource.Keys, new[] { KeyCode.LeftArrow, KeyCode.A }, new[] { KeyCode.RightArrow, KeyCode.D }),
            new("Horizontal", AxisSource.Joystick, dead: StickDead, joystickAxis: 0),
            new("Vertical", AxisSource.Keys, new[] { KeyCode.DownArrow, KeyCode.S }, new[] { KeyCode.UpArrow, KeyCode.W }),
            // Sticks read down as positive; the named axis reads up as positive, as the keys do.
            new("Vertical", AxisSource.Joystick, dead: StickDead, invert: true, joystickAxis: 1),
            Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.JoystickButton0),
            Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1, KeyCode.JoystickButton1),
            Button("Fire3", KeyCode.LeftShift, KeyCode.Mouse2, KeyCode.JoystickButton2),
            Button("Jump", KeyCode.Space, KeyCode.JoystickButton3),
            Button("Submit", KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space, KeyCode.JoystickButton0),
            Button("Cancel", KeyCode.Escape, KeyCode.JoystickButton1),
            new("Mouse X", AxisSource.MouseX, sensitivity: 0.1f, dead: 0f),
            new("Mouse Y", AxisSource.MouseY, sensitivity: 0.1f, dead: 0f),
            new("Mouse ScrollWheel", AxisSource.MouseWheel, sensitivity: 0.1f, dead: 0f),
        };
        // The index doubles as the axis column, so there may be no more names than
        // InputState.JoystickAxes. Dead is 0 here: a stick at 0.1 reads 0.1 through "X axis" but 0
        // through "Horizontal".
        for (int i = 0; i < StickNames.Length; i++) list.Add(new InputAxis(StickNames[i], AxisSource.Joystick, dead: 0f, joystickAxis: i));
        return list.ToArray();
    }

    /// <summary>
    /// A button's keys are all positive, so its axis value runs from 0 to 1 and never goes
    /// negative.
    /// </summary>
    private static InputAxis Button(string name, params KeyCode[] keys) =>
        new(name, AxisSource.Keys, positive: keys, gravity: ButtonRate, sensitivity: ButtonRate);
}
