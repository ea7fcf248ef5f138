namespace Velkin.Game.Replay;

/// <summary>
/// What a loaded replay may hold: finite values, poses within reach of a run and speeds a body can have. A signed
/// body beyond these was never written by a run, and playing it would throw bodies to the far edge of the floats.
/// </summary>
public static class ReplayBounds
{
    /// <summary>Metres from the origin on any axis; far beyond the longest run's road.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>Metres per second on any axis.</summary>
    public const float MaxSpeed = 10_000f;

    /// <summary>Radians per second on any axis.</summary>
    public const float MaxAngularSpeed = 10_000f;

    public static bool Finite(float value) => float.IsFinite(value);

    public static bool Position(Vector3 p) => Within(p, MaxCoordinate);

    public static bool Velocity(Vector3 v) => Within(v, MaxSpeed);

    public static bool AngularVelocity(Vector3 w) => Within(w, MaxAngularSpeed);

    public static bool Rotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    // NaN fails every comparison, so it is outside too.
    private static bool Within(Vector3 v, float limit) =>
        MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;
}
