using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// How one frame of the crash screen pictures the throw: how tall the thrown driver stands in the picture, whether
/// the head sits under the screen's title or its buttons, and how much of the picture the vehicle fills.
/// </summary>
public readonly record struct CrashFrame(float driverSize, bool underTitle, bool underButtons, float vehicleShare, bool seen = false)
{
    /// <summary>The share of the title's lettering the vehicle stands behind.</summary>
    public float vehicleBehindTitle { get; init; }
}

public static class CrashFraming
{
    /// <summary>A thrown driver at least this tall (or long) in the picture, as a share of its height, reads as a driver.</summary>
    public const float ReadableSize = 0.1f;

    /// <summary>More of the picture than this filled by the vehicle leaves no view of the throw.</summary>
    public const float VehicleFill = 0.35f;

    /// <summary>More of the title's lettering than this with the vehicle behind it reads as a title over the wreck.</summary>
    public const float TitleHidden = 0.25f;

    public static CrashFrame Measure(Camera cam, Driver driver, Vehicle vehicle, Vector3 head)
    {
        var vp = cam.WorldToViewportPoint(head);
        bool Over(Transform? control) => control is RectTransform rt && rt.gameObject.activeInHierarchy && Contains(ViewportRect(rt), vp);
        var screen = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Crashed)!.transform;
        bool title = Over(screen.Find("Title"));
        bool buttons = Over(screen.Find(CrashScreen.EndButtonPath)) || Over(screen.Find("SlowButton")) || Over(screen.Find("FastButton"));

        float size = 0f;
        if (Union(driver.GetComponentsInChildren<Renderer>(), null) is { } body && Project(cam, body) is { } r)
            size = MathF.Max(r.max.Y - r.min.Y, (r.max.X - r.min.X) * cam.aspect);
        // Part by part: a wheel torn off and flown far leaves the gap between it and the hull empty.
        var parts = vehicle.GetComponentsInChildren<Renderer>()
            .Where(p => p is MeshRenderer && p.enabled && p.gameObject.activeInHierarchy && !p.transform.IsChildOf(driver.transform) && p.bounds.size != Vector3.Zero)
            .Select(p => p.bounds).ToList();
        Velkin.Game.Run.Cameras.CameraOperator.MergeTouching(parts);
        float share = 0f, behindTitle = 0f;
        var lettering = Lettering(screen.Find("Title"));
        foreach (var part in parts)
        {
            if (Project(cam, part) is not { } v) continue;
            var lo = Vector2.Clamp(v.min, Vector2.Zero, Vector2.One);
            var hi = Vector2.Clamp(v.max, Vector2.Zero, Vector2.One);
            share += MathF.Max(0f, hi.X - lo.X) * MathF.Max(0f, hi.Y - lo.Y);
            if (lettering is { } l) behindTitle += Overlap((lo, hi), l) / MathF.Max(1e-6f, (l.max.X - l.min.X) * (l.max.Y - l.min.Y));
        }
        return new CrashFrame(size, title, buttons, MathF.Min(1f, share)) { vehicleBehindTitle = MathF.Min(1f, behindTitle) };
    }

    private static float Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        MathF.Max(0f, MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X)) * MathF.Max(0f, MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y));

    /// <summary>Where the title's letters stand in the picture: its box narrowed to the text's width, in viewport units.</summary>
    private static (Vector2 min, Vector2 max)? Lettering(Transform? title)
    {
        if (title is not RectTransform rt || !rt.gameObject.activeInHierarchy || rt.GetComponent<Text>() is not { } text) return null;
        var (min, max) = ViewportRect(rt);
        float keep = Math.Clamp(text.preferredWidth / MathF.Max(1f, rt.rect.width), 0f, 1f);
        float mid = (min.X + max.X) / 2f, half = (max.X - min.X) * keep / 2f;
        return (new Vector2(mid - half, min.Y), new Vector2(mid + half, max.Y));
    }

    private static bool Contains((Vector2 min, Vector2 max) r, Vector3 p) => p.Z > 0f && p.X >= r.min.X && p.X <= r.max.X && p.Y >= r.min.Y && p.Y <= r.max.Y;

    /// <summary>A control's rectangle on the screen, in viewport units.</summary>
    public static (Vector2 min, Vector2 max) ViewportRect(RectTransform control)
    {
        var corners = new Vector3[4];
        control.GetWorldCorners(corners);
        var size = new Vector2(Screen.width, Screen.height);
        var a = RectTransformUtility.WorldToScreenPoint(null, corners[0]) / size;
        var b = RectTransformUtility.WorldToScreenPoint(null, corners[2]) / size;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Bounds? Union(Renderer[] renderers, Transform? without)
    {
        Bounds? all = null;
        foreach (var r in renderers)
        {
            // The body's meshes: trails, smoke and sparks reach far past what hides the view.
            if (r is not MeshRenderer || !r.enabled || !r.gameObject.activeInHierarchy || (without is not null && r.transform.IsChildOf(without))) continue;
            var b = r.bounds;
            if (b.size == Vector3.Zero) continue;
            if (all is { } u)
            {
                u.Encapsulate(b);
                all = u;
            }
            else all = b;
        }
        return all;
    }

    /// <summary>The box in the picture, in viewport units; the part behind the lens cut off at it.</summary>
    private static (Vector2 min, Vector2 max)? Project(Camera cam, Bounds box)
    {
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var t = cam.transform;
        if (Velkin.Game.Run.Cameras.CameraOperator.PictureRect(box, t.position, Quaternion.Inverse(t.rotation), tanY * cam.aspect, tanY) is not { } r) return null;
        return ((r.min + Vector2.One) / 2f, (r.max + Vector2.One) / 2f);
    }
}
