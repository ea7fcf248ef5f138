/*
 * Turns one binding's keys, mouse movement or stick column into a number, and its keys into held,
 * pressed and released answers. Key bindings carry state: Step must run once per frame to move
 * smoothed, and Value then returns it. Other sources keep no state, so Value computes them through
 * Raw from the current and previous InputState. Keys and settings are fixed at construction;
 * smoothed alone changes afterwards.
 */
namespace Velkin.Engine.Inputs;

internal enum AxisSource
{
    Keys,
    MouseX,
    MouseY,
    MouseWheel,
    Joystick,
}

/// <summary>
/// One binding of a named axis or button. Key bindings ramp towards their target at <see cref="sensitivity"/>
/// per second and fall back at <see cref="gravity"/>, snapping through zero on reversal; pointer and stick
/// bindings read straight through, with a dead zone.
/// </summary>
internal sealed class InputAxis
{
    private readonly KeyCode[] negative;
    private readonly KeyCode[] positive;

    /// <summary>
    /// Missing key arrays become empty ones, so the loops over them need no null check.
    /// joystickAxis goes unchecked into the axes array and must be 0 to 9.
    /// </summary>
    public InputAxis(string name, AxisSource source, KeyCode[]? negative = null, KeyCode[]? positive = null,
        float gravity = 3f, float sensitivity = 3f, float dead = 0.001f, bool snap = true, bool invert = false, int joystickAxis = 0)
    {
        this.name = name;
        this.source = source;
        this.negative = negative ?? Array.Empty<KeyCode>();
        this.positive = positive ?? Array.Empty<KeyCode>();
        this.gravity = gravity;
        this.sensitivity = sensitivity;
        this.dead = dead;
        this.snap = snap;
        this.invert = invert;
        this.joystickAxis = joystickAxis;
    }

    public string name { get; }
    public AxisSource source { get; }
    public float gravity { get; }
    public float sensitivity { get; }
    public float dead { get; }
    public bool snap { get; }
    public bool invert { get; }
    public int joystickAxis { get; }

    /// <summary>The smoothed value of a key binding.</summary>
    public float smoothed { get; private set; }

    /// <summary>
    /// Negative keys count as well: with Horizontal, holding A is enough. A binding without keys is
    /// never held.
    /// </summary>
    public bool Held(InputState s) => AnyOf(negative, s) || AnyOf(positive, s);

    public bool WentDown(InputState now, InputState before) => Edge(negative, now, before) || Edge(positive, now, before);

    /// <summary>
    /// Swapping the two states turns the press test into a release test.
    /// </summary>
    public bool WentUp(InputState now, InputState before) => Edge(negative, before, now) || Edge(positive, before, now);

    public float Raw(InputState now, InputState before)
    {
        float v = source switch
        {
            AxisSource.Keys => (AnyOf(positive, now) ? 1f : 0f) - (AnyOf(negative, now) ? 1f : 0f),
            AxisSource.MouseX => (now.mousePosition.X - before.mousePosition.X) * sensitivity,
            AxisSource.MouseY => (now.mousePosition.Y - before.mousePosition.Y) * sensitivity,
            AxisSource.MouseWheel => now.scroll.Y * sensitivity,
            _ => Stick(now),
        };
        // The comparison is strict, so a dead of 0 lets every reading through.
        if (MathF.Abs(v) < dead) v = 0f;
        return invert ? -v : v;
    }

    public float Value(InputState now, InputState before) => source == AxisSource.Keys ? (invert ? -smoothed : smoothed) : Raw(now, before);

    public void Step(InputState now, float dt)
    {
        if (source != AxisSource.Keys) return;
        float target = (AnyOf(positive, now) ? 1f : 0f) - (AnyOf(negative, now) ? 1f : 0f);
        if (target != 0f)
        {
            // With smoothed 0.6, target -1, sensitivity 3 and dt 0.02, snap restarts from 0 and
            // the result is -0.06; without it, 0.54.
            if (snap && smoothed != 0f && MathF.Sign(smoothed) != MathF.Sign(target)) smoothed = 0f;
            smoothed = Mathf.MoveTowards(smoothed, target, sensitivity * dt);
        }
        else
        {
            // Opposite keys held together cancel to target 0, so they land here too and fall back
            // at gravity.
            smoothed = Mathf.MoveTowards(smoothed, 0f, gravity * dt);
        }
    }

    public void ResetValue() => smoothed = 0f;

    private float Stick(InputState s)
    {
        // On equal magnitudes the lower joystick number wins.
        float best = 0f;
        for (int j = 0; j < InputState.Joysticks; j++)
        {
            float v = s.axes[j, joystickAxis];
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private static bool AnyOf(KeyCode[] keys, InputState s)
    {
        foreach (var k in keys)
            if (s.keys[(int)k]) return true;
        return false;
    }

    private static bool Edge(KeyCode[] keys, InputState now, InputState before)
    {
        foreach (var k in keys)
            if (now.keys[(int)k] && !before.keys[(int)k]) return true;
        return false;
    }
}
