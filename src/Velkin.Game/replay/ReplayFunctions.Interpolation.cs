namespace Velkin.Game.Replay;

public static partial class ReplayFunctions
{
    /// <summary>How a stream blends positions between frames; every mode gives the same clamped straight line.</summary>
    public enum InterpolateMode
    {
        Lerp = 0,
        Parabolic = 1,
        Spline = 2,
    }

    /// <summary>position0 towards position1 by t held to [0, 1]; the velocities are not used.</summary>
    public static Vector3 Interpolate(Vector3 position0, Vector3 velocity0, Vector3 position1, Vector3 velocity1, float t) =>
        Vector3.Lerp(position0, position1, Math.Clamp(t, 0f, 1f));

    /// <summary>The same straight line as <see cref="Interpolate(Vector3, Vector3, Vector3, Vector3, float)"/>.</summary>
    public static Vector3 ParabolicInterpolate(Vector3 position0, Vector3 velocity0, Vector3 position1, Vector3 velocity1, float t) =>
        Interpolate(position0, velocity0, position1, velocity1, t);

    /// <summary>Normalised linear blend of two rotations (the shorter way round) by t held to [0, 1].</summary>
    public static Quaternion Interpolate(Quaternion rotation0, Vector3 velocity0, Quaternion rotation1, Vector3 velocity1, float t) =>
        Quaternion.Lerp(rotation0, rotation1, Math.Clamp(t, 0f, 1f));

    /// <summary>A position between two frames by the stream's mode.</summary>
    public static Vector3 Interpolate(InterpolateMode mode, Vector3 position0, Vector3 velocity0, Vector3 position1, Vector3 velocity1, float t) =>
        mode switch
        {
            InterpolateMode.Spline => Interpolate(position0, velocity0, position1, velocity1, t),
            InterpolateMode.Parabolic => ParabolicInterpolate(position0, velocity0, position1, velocity1, t),
            _ => Vector3.Lerp(position0, position1, Math.Clamp(t, 0f, 1f)),
        };
}
