using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game booted in a 1280×720 window, with the photographs its screens' tests take and judge.</summary>
public abstract class GameWindowFixture : AppFixture
{
    private readonly WindowFixture window;

    protected GameWindowFixture(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
        Resize(1280, 720);
    }

    public override void Dispose()
    {
        // The window server applies a size a few frames late; the next window test must find its own size.
        Resize(640, 360);
        base.Dispose();
    }

    protected void Resize(int width, int height) => window.Resize(width, height);

    /// <summary>Starts the game and waits for the game scene's screens.</summary>
    protected static void BootToGameScene()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && HUDManager.instance is { } h && h, 900), "the game scene never activated");
    }

    /// <summary>The window once the fader has settled, saved as a PNG under the given name.</summary>
    protected static Texture2D Photograph(string name)
    {
        StepUntil(() => Fader.instance is not { isFading: true }, 120);
        return Screenshots.Capture(Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png"));
    }

    protected static bool Gold(Color32 c) => c.r > 200 && c.g > 150 && c.b < 90 && c.r - c.b > 130;

    /// <summary>The share of the focus frame's gold in the band just outside the middle third of each of a control's sides.</summary>
    protected static float Ring(Texture2D shot, Rect r)
    {
        int g = (int)(FocusMark.Gap + FocusMark.EdgeWidth), x0 = (int)r.xMin, x1 = (int)r.xMax, y0 = (int)r.yMin, y1 = (int)r.yMax;
        int w = (x1 - x0) / 3, h = (y1 - y0) / 3;
        return (Share(shot, x0 + w, y1 + 1, x1 - w, y1 + g, Gold) + Share(shot, x0 + w, y0 - g, x1 - w, y0 - 1, Gold)
            + Share(shot, x0 - g, y0 + h, x0 - 1, y1 - h, Gold) + Share(shot, x1 + 1, y0 + h, x1 + g, y1 - h, Gold)) / 4f;
    }

    /// <summary>A key pressed for a frame and let go, then a few frames for what it does.</summary>
    protected static void TapKey(KeyCode key)
    {
        VirtualInput.PressKey(key);
        Runtime.Frame(Step);
        VirtualInput.ReleaseKey(key);
        Runtime.RunFrames(4, Step);
    }

    /// <summary>The drawn extent of a text (its glyphs, not its box) or of any other graphic, in window pixels.</summary>
    protected static Rect Extent(Graphic graphic)
    {
        var t = (RectTransform)graphic.transform;
        var box = OnScreen(t);
        if (graphic is not Text text) return box;
        float scale = box.width / MathF.Max(1f, t.rect.width);
        float w = MathF.Min(box.width, text.preferredWidth * scale), h = MathF.Min(box.height, text.preferredHeight * scale);
        float x = text.alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => box.xMin,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => box.xMax - w,
            _ => box.center.X - w / 2f,
        };
        return new Rect(x, box.center.Y - h / 2f, w, h);
    }

    /// <summary>Left, bottom, right and top of a rectangle of the interface in window pixels.</summary>
    protected static Rect OnScreen(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>Where a box of the world stands in window pixels through a camera: the rectangle round its corners.</summary>
    protected static Rect OnScreen(Camera camera, Bounds box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = camera.WorldToScreenPoint(new Vector3((k & 1) == 0 ? box.min.X : box.max.X, (k & 2) == 0 ? box.min.Y : box.max.Y, (k & 4) == 0 ? box.min.Z : box.max.Z));
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Where a drawn part stands through a camera, by its mesh's corners rather than its box (a turned box reaches well
    /// past what it holds), and the lowest its corners reach in the world.
    /// </summary>
    protected static (Rect box, float lowest) Drawn(Camera camera, MeshRenderer part, Vector3[] corners)
    {
        var world = part.transform.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, lowest = float.MaxValue;
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, world);
            lowest = MathF.Min(lowest, p.Y);
            var s = camera.WorldToScreenPoint(p);
            (x0, y0, x1, y1) = (MathF.Min(x0, s.X), MathF.Min(y0, s.Y), MathF.Max(x1, s.X), MathF.Max(y1, s.Y));
        }
        return (Rect.MinMaxRect(x0, y0, x1, y1), lowest);
    }

    /// <summary>The drawn parts under a root with their meshes' corners, read once: the mesh hands out a copy each time.</summary>
    protected static (MeshRenderer part, Vector3[] corners)[] DrawnParts(Transform root) =>
        root.GetComponentsInChildren<MeshRenderer>().Where(m => m.enabled && m.GetComponent<MeshFilter>()?.sharedMesh is not null)
            .Select(m => (m, m.GetComponent<MeshFilter>()!.sharedMesh!.vertices)).ToArray();

    /// <summary>
    /// Where a canvas's shown graphics stand, texts by their glyphs; the drag area, the fader and a top's shading,
    /// which span the window under and over everything, are left out.
    /// </summary>
    protected static (string name, Rect box)[] Panels(Canvas canvas, int width) =>
        canvas.GetComponentsInChildren<Graphic>(false)
            .Where(g => g.isActiveAndEnabled && g is not Text { text.Length: 0 } && g.color.a * g.canvasRendererColor.a >= 0.05f)
            .Select(g => (g.name, box: g is Text ? Extent(g) : OnScreen((RectTransform)g.transform)))
            .Where(p => p.box.width < width * 0.9f).ToArray();

    protected static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 1f && b.xMin < a.xMax - 1f && a.yMin < b.yMax - 1f && b.yMin < a.yMax - 1f;

    /// <summary>The share of sampled pixels in a window region (pixels from the bottom left) that match.</summary>
    protected static float Share(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2, all++)
                if (match(shot.GetPixel(x, y))) hit++;
        return hit / (float)Math.Max(1, all);
    }
}
