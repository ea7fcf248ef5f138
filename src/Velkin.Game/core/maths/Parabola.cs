using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// One ballistic flight: values that were written (or computed by an earlier read) are known, and a
/// read of an unknown value solves it from known ones. Gravity keeps its sign (negative downwards).
/// </summary>
public sealed class Parabola
{
    /// <summary>The vertical gravity of the physics engine, read once.</summary>
    public static float gravity { get; internal set; } = Physics.gravity.Y;

    private float? _yDisplacement;
    private float? _distance;
    private float? _flightTime;
    private float? _speed;
    private float? _angle;
    private float? _maximumHeight;

    public Parabola(float yDisplacement)
    {
        this.yDisplacement = yDisplacement;
        _yDisplacement = yDisplacement;
    }

    public float yDisplacement { get; }

    // Each read: the known value, else one solved from known values (and known from then on), else 0.

    public float distance
    {
        get => (_distance ??= _angle is { } a && _speed is { } v && _yDisplacement is { } y ? SolveDistance(a, v, y) : null) ?? 0f;
        set => _distance = value;
    }

    /// <summary>Launch angle above the horizontal, radians.</summary>
    public float angle
    {
        get => (_angle ??= _speed is { } v && _distance is { } d ? SolveAngle(v, d) : null) ?? 0f;
        set => _angle = value;
    }

    public float speed
    {
        get => (_speed ??= _angle is { } a && _yDisplacement is { } y && _distance is { } d ? SolveSpeed(a, y, d) : null) ?? 0f;
        set => _speed = value;
    }

    public float flightTime
    {
        get => (_flightTime ??= _angle is { } a && _yDisplacement is { } y && _speed is { } v ? SolveFlightTime(a, y, v) : null) ?? 0f;
        set => _flightTime = value;
    }

    public float maximumHeight
    {
        get => (_maximumHeight ??= _angle is { } a && _speed is { } v ? SolveMaximumHeight(a, v) : null) ?? 0f;
        set => _maximumHeight = value;
    }

    // Gravity is negative downwards, so the range, time, angle and peak divide by -g to come out positive.

    public static float SolveDistance(float angle, float speed, float yDisplacement) =>
        MathF.Cos(angle) * speed / -gravity * Rise(angle, speed, yDisplacement);

    public static float SolveFlightTime(float angle, float yDisplacement, float speed) =>
        Rise(angle, speed, yDisplacement) / -gravity;

    public static float SolveSpeed(float angle, float yDisplacement, float distance)
    {
        float cos = MathF.Cos(angle);
        return MathF.Sqrt(distance * distance * gravity / (cos * cos * (2f * yDisplacement - 2f * distance * MathF.Tan(angle))));
    }

    public static float SolveSpeed(float angle, Vector3 displacement) =>
        SolveSpeed(angle, displacement.Y, displacement.xz().Length());

    public static float SolveAngle(float speed, float distance) =>
        MathF.Asin(-gravity * distance / (speed * speed)) / 2f;

    public static float SolveMaximumHeight(float angle, float speed)
    {
        float sin = MathF.Sin(angle);
        return speed * speed * sin * sin / (-2f * gravity);
    }

    /// <summary>The velocity that carries a launch from <paramref name="start"/> to <paramref name="end"/> at <paramref name="horizonAngle"/> degrees above the horizontal.</summary>
    public static Vector3 FindLaunchVelocity(Vector3 start, Vector3 end, float horizonAngle)
    {
        var flat = new Vector3(end.X - start.X, 0f, end.Z - start.Z);
        float v = SolveSpeed(horizonAngle * 0.017453292f, end.Y - start.Y, flat.Length());
        Vector3 direction = Quaternion.Euler(-horizonAngle, MathF.Atan2(flat.X, flat.Z) * 57.29578f, 0f) * Vector3.forward;
        return direction * v;
    }

    private static float Rise(float angle, float speed, float yDisplacement)
    {
        float vSin = MathF.Sin(angle) * speed;
        return vSin + MathF.Sqrt(vSin * vSin + 2f * gravity * yDisplacement);
    }

    static Parabola() => ProcessState.Register(typeof(Parabola), ResetStatics);

    private static void ResetStatics()
    {
        gravity = Physics.gravity.Y;
    }
}
