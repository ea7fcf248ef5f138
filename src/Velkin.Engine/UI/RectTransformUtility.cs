namespace Velkin.Engine.UI;

/// <summary>Conversions between screen pixels (y up from the bottom), world space and rect transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where a screen point meets the plane of <paramref name="rect"/>, in world space. Without a camera
    /// (overlay canvases) the world is the screen itself.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        if (rect is null) throw new ArgumentNullException(nameof(rect), "RectTransformUtility.ScreenPointToWorldPointInRectangle: the rect is null");
        if (cam is null || !cam)
        {
            worldPoint = new Vector3(screenPoint, rect.position.Z);
            return true;
        }
        var ray = cam.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var normal = rect.rotation * -Vector3.UnitZ;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        float distance = Vector3.Dot(rect.position - ray.origin, normal) / denom;
        worldPoint = ray.origin + ray.direction * distance;
        return distance >= 0f;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && Inside(rect.rect, local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.rect;
        return Inside(Rect.MinMaxRect(r.xMin + padding.X, r.yMin + padding.Y, r.xMax - padding.Z, r.yMax - padding.W), local);
    }

    /// <summary>A world point in screen pixels; without a camera the world is the screen (overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || !cam) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point in the local space of a canvas's root rectangle (canvas units).</summary>
    public static Vector2 ScreenToCanvasPoint(Canvas canvas, Vector2 screenPoint)
    {
        var root = canvas.rootCanvas;
        ScreenPointToLocalPointInRectangle(root.rectTransform, screenPoint, root.eventCamera, out var local);
        return local;
    }

    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos) =>
        cam is not null && cam ? cam.ScreenPointToRay(new Vector3(screenPos, 0f)) : new Ray(new Vector3(screenPos, -100f), Vector3.UnitZ);

    /// <summary>Rounds a point to whole screen pixels.</summary>
    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas canvas) => new(MathF.Round(point.X), MathF.Round(point.Y));

    // Inclusive on every edge, so a point on the border of a full-screen panel still hits it.
    private static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}
