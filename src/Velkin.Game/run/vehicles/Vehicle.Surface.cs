namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// The surface a two-wheeler's wheels ride on, against which its lean is read. On level ground that is the
/// world's frame, read as it stands; on a surface that tilts away from the world's up (a loop's wall, its top)
/// the lean is measured from level with the surface, or a bike upside down over a loop's top would read as
/// fallen over and steer and push itself to right a fall it is not in.
/// </summary>
public partial class Vehicle
{
    // Within about a degree of the world's up the ground counts as level.
    private const float LevelSurface = 0.9998f;

    /// <summary>The roll the lean rule reads, 0 to 360 as the body's Euler z: positive rolled to the left.</summary>
    private float LeanRoll(Transform body)
    {
        if (!SurfaceUp(out var up) || up.Y > LevelSurface) return body.eulerAngles.Z;
        var forward = body.forward;
        var level = Vector3.Cross(up, forward);
        if (level.LengthSquared() < 1e-6f) return body.eulerAngles.Z;
        level = Vector3.Normalize(level);
        var right = body.right;
        float roll = MathF.Atan2(Vector3.Dot(Vector3.Cross(level, right), forward), Vector3.Dot(level, right)) * Mathf.Rad2Deg;
        return roll < 0f ? roll + 360f : roll;
    }

    /// <summary>The mean contact normal of the grounded wheels; false with no wheel on the ground.</summary>
    private bool SurfaceUp(out Vector3 up)
    {
        up = Vector3.Zero;
        foreach (var wheel in wheels)
            if (wheel.wheel is { } collider && collider.GetGroundHit(out var hit)) up += hit.normal;
        if (up.LengthSquared() < 1e-6f) return false;
        up = Vector3.Normalize(up);
        return true;
    }
}
