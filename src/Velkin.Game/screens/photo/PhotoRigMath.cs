namespace Velkin.Game.Screens.Photo;

/// <summary>
/// The photo rig's arithmetic with no scene behind it: orbit rotation, the pinch's roll, zoom and pan, the
/// stick and mouse movements and the camera's pull-in behind an obstacle. Angles are degrees.
/// </summary>
public static class PhotoRigMath
{
    /// <summary>Fingers closer than this (pixels) never start a pinch.</summary>
    public const float RotGestureWidth = 25f;

    public const float StickScale = 5f;
    public const float StickDeadZone = 0.25f;
    public const float MouseDeadZone = 0.25f;

    /// <summary>The pan reaches at most this share of the current field of view either way.</summary>
    public const float PanLimit = 0.4f;

    /// <summary>A movement given as a share of the preview's size, turned by the roll so a drag follows the picture.</summary>
    public static (float pitch, float yaw) Rotate(float pitch, float yaw, float roll, Vector2 move, float speed)
    {
        float r = roll * MathF.PI / 180f, s = MathF.Sin(r), c = MathF.Cos(r);
        pitch -= (move.X * s + move.Y * c) * speed * 180f;
        yaw += (move.X * c - move.Y * s) * speed * 180f;
        return (Math.Clamp(pitch, -90f, 90f), WrapYaw(yaw));
    }

    /// <summary>Into [0, 360).</summary>
    public static float WrapYaw(float yaw)
    {
        float w = yaw % 360f;
        if (w < 0f) w += 360f;
        return w >= 360f ? 0f : w;
    }

    /// <summary>Into [−180, 180]: one turn taken off or added.</summary>
    public static float WrapRoll(float roll) => roll > 180f ? roll - 360f : roll < -180f ? roll + 360f : roll;

    /// <summary>Both touches inside the preview and more than <see cref="RotGestureWidth"/> apart.</summary>
    public static bool PinchMayStart(Vector2 touch0, Vector2 touch1, Rect preview) =>
        preview.Contains(touch0) && preview.Contains(touch1) && Vector2.DistanceSquared(touch0, touch1) > RotGestureWidth * RotGestureWidth;

    /// <summary>The angle from one finger vector to another (0..180), signed by their cross product's z; a zero z counts as positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = from.Length() * to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        float angle = MathF.Acos(cos) * 180f / MathF.PI;
        float z = from.X * to.Y - from.Y * to.X;
        return z < 0f ? -angle : angle;
    }

    /// <summary>The roll while pinching: the start roll turned against the fingers' turn, kept within one half turn.</summary>
    public static float PinchRoll(float startRoll, Vector2 startVector, Vector2 vector) => WrapRoll(startRoll - SignedAngle(startVector, vector));

    /// <summary>Spreading the fingers narrows the view; held within [min, max].</summary>
    public static float PinchFov(float startFov, float startLength, float length, float min, float max) =>
        length > 0f ? Math.Clamp(startFov * startLength / length, min, max) : max;

    /// <summary>The camera's pan angles (x, y) after the pinch centre moved, each held within ±<see cref="PanLimit"/> of the field of view.</summary>
    public static Vector3 Pan(Vector3 pan, float fov, Vector2 centre, Vector2 lastCentre, Vector2 previewSize)
    {
        float limit = PanLimit * fov;
        float y = pan.Y - (previewSize.X > 0f ? fov * (centre.X - lastCentre.X) / previewSize.X : 0f);
        float x = pan.X + (previewSize.Y > 0f ? fov * (centre.Y - lastCentre.Y) / previewSize.Y : 0f);
        return new Vector3(Math.Clamp(x, -limit, limit), Math.Clamp(y, -limit, limit), pan.Z);
    }

    /// <summary>A pixel movement as a share of the preview's size.</summary>
    public static Vector2 Share(Vector2 pixels, Vector2 previewSize) =>
        new(previewSize.X > 0f ? pixels.X / previewSize.X : 0f, previewSize.Y > 0f ? pixels.Y / previewSize.Y : 0f);

    /// <summary>The right stick's movement, or null inside the dead zone.</summary>
    public static Vector2? StickMove(Vector2 stick, Vector2 previewSize)
    {
        var move = stick * StickScale;
        return move.Length() < StickDeadZone ? null : Share(move, previewSize);
    }

    /// <summary>The mouse's movement (last minus current) while a button is held, or null when too small.</summary>
    public static Vector2? MouseMove(Vector2 last, Vector2 now, bool held, Vector2 previewSize)
    {
        var move = last - now;
        return !held || move.Length() < MouseDeadZone ? null : Share(move, previewSize);
    }

    /// <summary>How far behind the pivot the camera sits: pulled in front of an obstacle, never past the pivot.</summary>
    public static float CameraDistance(float? hitDistance, float zOffset, float zBuffer) =>
        hitDistance is { } d ? Math.Max(0f, d - zBuffer) : zOffset;

    /// <summary>
    /// How far along a ray from <paramref name="origin"/> (unit <paramref name="dir"/>) it enters and leaves a box given
    /// in the space of <paramref name="toLocal"/>: both null when it misses the box or the box lies wholly behind, the
    /// entry alone null when the box holds the origin.
    /// </summary>
    public static (float? enter, float? exit) RayThrough(Vector3 origin, Vector3 dir, Matrix4x4 toLocal, Bounds box)
    {
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(dir, toLocal);
        // The transform is affine, so the ray's parameter is the same metres in both spaces.
        if (d.LengthSquared() < 1e-18f || !box.IntersectLine(o, d, out float near, out float far) || far <= 0f) return (null, null);
        return (near > 0f ? near : null, far);
    }
}
