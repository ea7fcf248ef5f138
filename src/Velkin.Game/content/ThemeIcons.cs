using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content;

/// <summary>
/// The theme menu's pictures, painted in code: each theme's sky over its ground with the road running into
/// it and the roadside that theme is known by (a mesa and a cactus under a hot sun, round trees on green
/// hills, snowy peaks and pines, a lit fir with presents under falling snow), and a die for the random choice.
/// Full-colour pictures with rounded corners, drawn as plain images.
/// </summary>
public static class ThemeIcons
{
    public const int Size = 128;
    public const string Random = "Random";

    /// <summary>The picture names, by theme index, then the random one.</summary>
    public static readonly string[] Names = ["Desert", "Fields", "Snow", "Christmas", Random];

    public static readonly IReadOnlyList<ContentEntry> entries =
        Names.Select(static n => ContentEntry.Sprite(ContentPaths.ThemeIconsFolder + "/" + n, () => Get(n))).ToArray();

    private static readonly Dictionary<string, Sprite> Made = new();

    internal const string CacheName = "themeicons";

    /// <summary>The named picture, painted once.</summary>
    public static Sprite Get(string name)
    {
        if (Made.TryGetValue(name, out var s) && s) return s;
        return Made[name] = PaintedPixels.KeptSprite(CacheName, name, "ThemeIcon" + name, Size, () => Paint(name));
    }

    /// <summary>The picture's pixels, bottom row first.</summary>
    internal static Color32[] Paint(string name)
    {
        var pixels = new Color32[Size * Size];
        Func<Vector2, Color> scene = name switch
        {
            "Desert" => Desert,
            "Fields" => Fields,
            "Snow" => Snow,
            "Christmas" => Christmas,
            _ => Die,
        };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                var c = scene(p);
                float frame = Cover(DistanceFieldSprites.RoundedBox(p, new Vector2(0.97f, 0.97f), 0.24f));
                pixels[y * Size + x] = new Color(c.r, c.g, c.b, frame);
            }
        return pixels;
    }

    // Coverage of a signed distance (shape units, positive inside) over about one texel.
    private static float Cover(float d) => Math.Clamp(0.5f + d * Size * 0.5f, 0f, 1f);

    private static Color Over(Color under, Color over, float d) => Color.Lerp(under, over, Cover(d));

    private static float Horizon(Vector2 p, float height, float swell) => height + swell * MathF.Sin(p.X * 2.6f + 0.8f);

    /// <summary>Sky fading to a paler horizon, ground darkening towards the viewer, a road narrowing to the horizon.</summary>
    private static Color Landscape(Vector2 p, Color skyTop, Color skyLow, Color groundFar, Color groundNear, Color road, float horizon, float swell)
    {
        float line = Horizon(p, horizon, swell);
        var sky = Color.Lerp(skyLow, skyTop, Math.Clamp((p.Y - line) / (1f - line), 0f, 1f));
        var ground = Color.Lerp(groundNear, groundFar, Math.Clamp((p.Y + 1f) / (line + 1f), 0f, 1f));
        var c = Over(sky, ground, line - p.Y);
        // The road: a wedge from the bottom edge to a point on the horizon.
        float depth = Math.Clamp((horizon - p.Y) / (horizon + 1f), 0f, 1f);
        float half = 0.03f + 0.5f * depth;
        float roadD = MathF.Min(half - MathF.Abs(p.X + 0.1f * (1f - depth)), horizon - p.Y);
        c = Over(c, road, roadD);
        float dash = MathF.Sin(depth * depth * 40f) > 0.2f ? 1f : 0f;
        return Over(c, new Color(0.96f, 0.90f, 0.60f), MathF.Min(half * 0.06f - MathF.Abs(p.X + 0.1f * (1f - depth)), roadD) * dash);
    }

    private static Color Desert(Vector2 p)
    {
        var c = Landscape(p, new Color(0.36f, 0.58f, 0.92f), new Color(0.98f, 0.82f, 0.58f), new Color(0.90f, 0.72f, 0.48f), new Color(0.78f, 0.56f, 0.34f), new Color(0.40f, 0.38f, 0.40f), -0.2f, 0.03f);
        c = Over(c, new Color(1f, 0.93f, 0.55f), 0.2f - (p - new Vector2(0.5f, 0.52f)).Length());
        // A flat-topped mesa on the left of the horizon.
        c = Over(c, new Color(0.72f, 0.38f, 0.24f), DistanceFieldSprites.Polygon(p, [new(-0.95f, -0.2f), new(-0.82f, 0.18f), new(-0.42f, 0.18f), new(-0.3f, -0.2f)]));
        // A cactus with two arms at the right.
        var cactus = new Color(0.24f, 0.56f, 0.28f);
        float trunk = DistanceFieldSprites.Capsule(p, new Vector2(0.62f, -0.62f), new Vector2(0.62f, 0.12f), 0.07f);
        float left = MathF.Max(DistanceFieldSprites.Capsule(p, new Vector2(0.62f, -0.24f), new Vector2(0.44f, -0.24f), 0.05f), DistanceFieldSprites.Capsule(p, new Vector2(0.44f, -0.24f), new Vector2(0.44f, 0.0f), 0.05f));
        float right = MathF.Max(DistanceFieldSprites.Capsule(p, new Vector2(0.62f, -0.36f), new Vector2(0.8f, -0.36f), 0.05f), DistanceFieldSprites.Capsule(p, new Vector2(0.8f, -0.36f), new Vector2(0.8f, -0.14f), 0.05f));
        return Over(c, cactus, MathF.Max(trunk, MathF.Max(left, right)));
    }

    private static Color Fields(Vector2 p)
    {
        var c = Landscape(p, new Color(0.30f, 0.56f, 0.92f), new Color(0.74f, 0.88f, 0.98f), new Color(0.52f, 0.72f, 0.36f), new Color(0.30f, 0.50f, 0.20f), new Color(0.38f, 0.38f, 0.42f), -0.12f, 0.08f);
        c = Over(c, new Color(1f, 0.96f, 0.70f), 0.14f - (p - new Vector2(-0.55f, 0.6f)).Length());
        // A cloud of three puffs.
        float cloud = MathF.Max(0.12f - (p - new Vector2(0.25f, 0.62f)).Length(), MathF.Max(0.09f - (p - new Vector2(0.1f, 0.58f)).Length(), 0.09f - (p - new Vector2(0.4f, 0.58f)).Length()));
        c = Over(c, new Color(0.98f, 0.99f, 1f), cloud);
        c = RoundTree(c, p, new Vector2(-0.62f, -0.1f), 0.2f);
        c = RoundTree(c, p, new Vector2(0.66f, -0.26f), 0.26f);
        return RoundTree(c, p, new Vector2(-0.34f, 0.02f), 0.12f);
    }

    private static Color RoundTree(Color c, Vector2 p, Vector2 foot, float size)
    {
        c = Over(c, new Color(0.42f, 0.28f, 0.16f), DistanceFieldSprites.RoundedBox(p - (foot + new Vector2(0f, size * 0.5f)), new Vector2(size * 0.16f, size * 0.5f), size * 0.05f));
        var crown = foot + new Vector2(0f, size * 1.35f);
        c = Over(c, new Color(0.16f, 0.42f, 0.18f), size * 0.75f - (p - crown).Length());
        return Over(c, new Color(0.26f, 0.56f, 0.26f), size * 0.5f - (p - crown - new Vector2(-size * 0.18f, size * 0.16f)).Length());
    }

    private static Color Snow(Vector2 p)
    {
        var c = Landscape(p, new Color(0.46f, 0.62f, 0.90f), new Color(0.86f, 0.92f, 1f), new Color(0.90f, 0.93f, 0.98f), new Color(0.78f, 0.84f, 0.94f), new Color(0.52f, 0.56f, 0.64f), -0.18f, 0.02f);
        // Two peaks, their tops under snow.
        float peaks = MathF.Max(DistanceFieldSprites.Polygon(p, [new(-1f, -0.2f), new(-0.45f, 0.55f), new(0.1f, -0.2f)]), DistanceFieldSprites.Polygon(p, [new(-0.1f, -0.2f), new(0.35f, 0.34f), new(0.85f, -0.2f)]));
        c = Over(c, new Color(0.50f, 0.58f, 0.72f), peaks);
        float snowLine = (p.X < -0.02f ? 0.3f : 0.17f) + 0.03f * MathF.Sin(p.X * 22f);
        float caps = MathF.Min(peaks, p.Y - snowLine);
        c = Over(c, Color.white, caps);
        c = Pine(c, p, new Vector2(0.62f, -0.7f), 0.5f, new Color(0.14f, 0.36f, 0.28f), snowy: true);
        c = Pine(c, p, new Vector2(-0.7f, -0.5f), 0.36f, new Color(0.14f, 0.36f, 0.28f), snowy: true);
        return Flakes(c, p, 0.025f);
    }

    private static Color Christmas(Vector2 p)
    {
        var c = Landscape(p, new Color(0.12f, 0.14f, 0.36f), new Color(0.44f, 0.46f, 0.74f), new Color(0.86f, 0.88f, 0.96f), new Color(0.70f, 0.72f, 0.86f), new Color(0.44f, 0.46f, 0.56f), -0.3f, 0.02f);
        c = Over(c, new Color(0.98f, 0.96f, 0.84f), MathF.Max(0.14f - (p - new Vector2(-0.6f, 0.6f)).Length(), -(0.12f - (p - new Vector2(-0.54f, 0.64f)).Length())));
        var fir = new Vector2(0.1f, -0.72f);
        c = Pine(c, p, fir, 1.3f, new Color(0.10f, 0.46f, 0.24f), snowy: false);
        // Baubles in red and gold, a gold star on top.
        Vector2[] baubles = [new(-0.14f, -0.42f), new(0.32f, -0.36f), new(0.06f, -0.08f), new(-0.06f, 0.2f), new(0.22f, 0.12f)];
        for (int i = 0; i < baubles.Length; i++)
            c = Over(c, i % 2 == 0 ? new Color(0.92f, 0.16f, 0.18f) : new Color(1f, 0.80f, 0.22f), 0.055f - (p - baubles[i]).Length());
        c = Over(c, new Color(1f, 0.86f, 0.24f), DistanceFieldSprites.Distance(DistanceFieldShape.Star, (p - new Vector2(0.1f, 0.64f)) / 0.2f) * 0.2f);
        // A present at the tree's foot.
        c = Over(c, new Color(0.86f, 0.14f, 0.22f), DistanceFieldSprites.RoundedBox(p - new Vector2(-0.5f, -0.64f), new Vector2(0.17f, 0.14f), 0.02f));
        c = Over(c, new Color(1f, 0.84f, 0.3f), MathF.Min(0.035f - MathF.Abs(p.X + 0.5f), DistanceFieldSprites.RoundedBox(p - new Vector2(-0.5f, -0.64f), new Vector2(0.17f, 0.14f), 0.02f)));
        return Flakes(c, p, 0.022f);
    }

    private static Color Pine(Color c, Vector2 p, Vector2 foot, float height, Color green, bool snowy)
    {
        float w = height * 0.42f;
        c = Over(c, new Color(0.36f, 0.24f, 0.16f), DistanceFieldSprites.RoundedBox(p - (foot + new Vector2(0f, height * 0.06f)), new Vector2(height * 0.05f, height * 0.08f), 0f));
        for (int tier = 0; tier < 3; tier++)
        {
            float b = foot.Y + height * (0.12f + tier * 0.24f), half = w * (1f - tier * 0.25f);
            float d = DistanceFieldSprites.Polygon(p, [new(foot.X - half, b), new(foot.X + half, b), new(foot.X, b + height * 0.42f)]);
            c = Over(c, green, d);
            // Snow lies on the top third of each tier.
            if (snowy) c = Over(c, Color.white, MathF.Min(d, p.Y - (b + height * 0.28f)));
        }
        return c;
    }

    // Snow in a fixed scatter, so every paint is the same picture.
    private static Color Flakes(Color c, Vector2 p, float radius)
    {
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(Frac(i * 0.618034f + 0.13f) * 1.8f - 0.9f, Frac(i * 0.754877f + 0.41f) * 1.5f - 0.55f);
            c = Over(c, new Color(1f, 1f, 1f), radius - (p - at).Length());
        }
        return c;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>A white die showing five over the three themes' skies.</summary>
    private static Color Die(Vector2 p)
    {
        var c = p.X < -0.33f ? new Color(0.90f, 0.66f, 0.40f) : p.X < 0.33f ? new Color(0.42f, 0.66f, 0.34f) : new Color(0.66f, 0.76f, 0.94f);
        var q = Rotate(p, 0.26f);
        c = Over(c, new Color(0.12f, 0.12f, 0.16f, 1f), DistanceFieldSprites.RoundedBox(q - new Vector2(0.03f, -0.05f), new Vector2(0.56f, 0.56f), 0.16f));
        c = Over(c, new Color(0.98f, 0.98f, 0.96f), DistanceFieldSprites.RoundedBox(q, new Vector2(0.54f, 0.54f), 0.16f));
        Vector2[] pips = [new(0f, 0f), new(-0.28f, -0.28f), new(0.28f, 0.28f), new(-0.28f, 0.28f), new(0.28f, -0.28f)];
        foreach (var pip in pips) c = Over(c, new Color(0.86f, 0.20f, 0.16f), 0.1f - (q - pip).Length());
        return c;
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float s = MathF.Sin(angle), k = MathF.Cos(angle);
        return new Vector2(k * p.X - s * p.Y, s * p.X + k * p.Y);
    }
}
