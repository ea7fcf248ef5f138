/*
 * Computes shape sprites as distance fields instead of loading them. Get looks in the cache and on
 * a miss has Make sample Distance at each texel centre and store the result in alpha. Distance
 * builds a shape from a few primitives that return positive values inside, so Max joins two parts
 * and Min keeps their overlap. Coordinates run from -1 to 1 with y up, whatever the texture size.
 */
using Velkin.Game.Base;
namespace Velkin.Game.UI;

/// <summary>
/// Distance-field sprites computed from exact signed distances of simple shapes: white, with the field in
/// alpha (edge at 0.5, rising inward), saturating an eighth of the diagonal from the edge, which matches
/// the distance-field shader's default gain of 4 field units per diagonal.
/// </summary>
public static class DistanceFieldSprites
{
    public const string ResourceFolder = ContentPaths.DistanceFieldFolder;
    public const float Gain = 4f;
    private static readonly Dictionary<(DistanceFieldShape, int), Sprite> Cache = new();

    /// <summary>The shape's sprite at a square size in texels, made once.</summary>
    public static Sprite Get(DistanceFieldShape shape, int size = 64)
    {
        // An entry that fails the sprite's own truth test is made again and replaced.
        if (Cache.TryGetValue((shape, size), out var s) && s) return s;
        // Sizes below 4 are raised to 4 for the texture, but the cache key keeps the size asked
        // for, so 2 and 4 give two sprites.
        var texture = Make(shape, Math.Max(4, size));
        s = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
        s.name = shape.ToString();
        Cache[(shape, size)] = s;
        return s;
    }

    /// <summary>
    /// Bypasses the cache and the minimum size: each call makes a new texture.
    /// </summary>
    public static Texture2D Make(DistanceFieldShape shape, int size) => Make(p => Distance(shape, p), size);

    /// <summary>A field texture from any signed distance (shape units, positive inside, -1..1 across).</summary>
    public static Texture2D Make(Func<Vector2, float> distance, int size)
    {
        var texture = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = new Color32[size * size];
        float diagonal = MathF.Sqrt(2f) * size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Shape space: -1..1 across the texture, y up; distances scale back to texels.
                var p = new Vector2((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f);
                // Two shape units span the texture, hence the half: at size 64, 0.25 units are 8
                // texels.
                float d = distance(p) * size * 0.5f;
                // At size 64 the diagonal is about 90.5 texels, so 8 texels inside gives 0.5 + 8 /
                // 90.5 * 4 = 0.854, stored as 218. Beyond about 11.3 texels either way the value
                // is clamped.
                float v = Math.Clamp(0.5f + d / diagonal * Gain, 0f, 1f);
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(v * 255f));
            }
        texture.SetPixels32(px);
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance in shape units (positive inside).</summary>
    internal static float Distance(DistanceFieldShape shape, Vector2 p) => shape switch
    {
        DistanceFieldShape.Circle => 0.75f - p.Length(),
        DistanceFieldShape.Ring => 0.15f - MathF.Abs(p.Length() - 0.6f),
        DistanceFieldShape.RoundedSquare => RoundedBox(p, new Vector2(0.75f, 0.75f), 0.25f),
        DistanceFieldShape.Star => Polygon(p, StarPoints),
        DistanceFieldShape.Heart => MathF.Max(MathF.Max(0.36f - (p - new Vector2(-0.32f, 0.28f)).Length(), 0.36f - (p - new Vector2(0.32f, 0.28f)).Length()), Polygon(p, HeartPoint)),
        DistanceFieldShape.Plus => MathF.Max(RoundedBox(p, new Vector2(0.75f, 0.22f), 0.05f), RoundedBox(p, new Vector2(0.22f, 0.75f), 0.05f)),
        DistanceFieldShape.Check => MathF.Max(Capsule(p, new Vector2(-0.6f, 0.05f), new Vector2(-0.2f, -0.4f), 0.14f), Capsule(p, new Vector2(-0.2f, -0.4f), new Vector2(0.65f, 0.5f), 0.14f)),
        DistanceFieldShape.Speaker => MathF.Max(Polygon(p, SpeakerPoints), MathF.Max(Arc(p, 0.42f), Arc(p, 0.7f))),
        DistanceFieldShape.SpeakerMuted => MathF.Max(Polygon(p, SpeakerPoints),
            MathF.Max(Capsule(p, new Vector2(0.38f, -0.28f), new Vector2(0.82f, 0.28f), 0.09f), Capsule(p, new Vector2(0.38f, 0.28f), new Vector2(0.82f, -0.28f), 0.09f))),
        DistanceFieldShape.Wheel => MathF.Max(MathF.Max(0.12f - MathF.Abs(p.Length() - 0.62f), 0.17f - p.Length()),
            MathF.Max(Capsule(p, new Vector2(-0.62f, 0.05f), new Vector2(0.62f, 0.05f), 0.08f), Capsule(p, Vector2.Zero, new Vector2(0f, -0.62f), 0.08f))),
        DistanceFieldShape.Car => MathF.Max(MathF.Max(RoundedBox(p - new Vector2(0f, -0.08f), new Vector2(0.85f, 0.22f), 0.1f), Polygon(p, CabinPoints)),
            MathF.Max(0.2f - (p - new Vector2(-0.45f, -0.32f)).Length(), 0.2f - (p - new Vector2(0.45f, -0.32f)).Length())),
        DistanceFieldShape.Note => MathF.Max(MathF.Max(0.2f - (p - new Vector2(-0.36f, -0.46f)).Length(), 0.2f - (p - new Vector2(0.4f, -0.32f)).Length()),
            MathF.Max(MathF.Max(Capsule(p, new Vector2(-0.18f, -0.46f), new Vector2(-0.18f, 0.52f), 0.07f), Capsule(p, new Vector2(0.58f, -0.32f), new Vector2(0.58f, 0.66f), 0.07f)),
                Capsule(p, new Vector2(-0.18f, 0.52f), new Vector2(0.58f, 0.66f), 0.1f))),
        DistanceFieldShape.Camera => CameraBody(p),
        _ => Polygon(p, ArrowPoints),
    };

    /// <summary>
    /// Polygon outlines list their corners in order around the shape, without repeating the first.
    /// Either direction works, because Polygon decides inside by counting crossings.
    /// </summary>
    private static readonly Vector2[] SpeakerPoints =
        [new(-0.75f, -0.22f), new(-0.35f, -0.22f), new(0.1f, -0.62f), new(0.1f, 0.62f), new(-0.35f, 0.22f), new(-0.75f, 0.22f)];

    // A body with a viewfinder bump, its lens a ring around a dot.
    private static float CameraBody(Vector2 p)
    {
        var lens = p - new Vector2(0f, -0.1f);
        float body = MathF.Max(RoundedBox(p - new Vector2(0f, -0.1f), new Vector2(0.82f, 0.52f), 0.14f), RoundedBox(p - new Vector2(-0.34f, 0.46f), new Vector2(0.22f, 0.12f), 0.05f));
        // Min cuts a hole of radius 0.34 into the body, then Max puts back a dot of radius 0.2.
        // Swapping the two steps would cut the dot away as well.
        return MathF.Max(MathF.Min(body, lens.Length() - 0.34f), 0.2f - lens.Length());
    }

    /// <summary>
    /// The base at y 0.12 lies just below the car body's top at 0.14, so the two parts overlap
    /// without a gap.
    /// </summary>
    private static readonly Vector2[] CabinPoints = [new(-0.5f, 0.12f), new(-0.28f, 0.5f), new(0.3f, 0.5f), new(0.52f, 0.12f)];

    // A sound wave: a thin arc of a circle about the speaker's mouth, right of it only.
    private static float Arc(Vector2 p, float radius)
    {
        var q = p - new Vector2(0.05f, 0f);
        // The first term is a band reaching 0.08 to each side of the radius; the second cuts off
        // what lies left of x = 0.3, clear of the speaker, which ends at 0.1.
        return MathF.Min(0.08f - MathF.Abs(q.Length() - radius), q.X - 0.25f);
    }

    private static readonly Vector2[] StarPoints = Star(5, 0.85f, 0.38f);

    /// <summary>
    /// Fills the space below and between the heart's two circles. Its top at y 0.4 stays under
    /// their upper crossing at about 0.445, so the notch survives.
    /// </summary>
    private static readonly Vector2[] HeartPoint = [new(-0.65f, 0.14f), new(0f, -0.8f), new(0.65f, 0.14f), new(0f, 0.4f)];

    private static readonly Vector2[] ArrowPoints =
        [new(-0.75f, 0.2f), new(0.1f, 0.2f), new(0.1f, 0.6f), new(0.8f, 0f), new(0.1f, -0.6f), new(0.1f, -0.2f), new(-0.75f, -0.2f)];

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts at the top and alternates outer and inner corners: five points give ten
            // corners, 36 degrees apart. The shift by 0.05 below roughly centres the star, from
            // about -0.74 to 0.8 in height.
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.05f);
        }
        return v;
    }

    /// <summary>
    /// The half size includes the rounding. With half 0.75 and radius 0.25, the centre gives 0.75
    /// and the square corner (0.75, 0.75) about -0.10, as the rounding leaves it outside.
    /// </summary>
    internal static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius, radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return -outside;
    }

    /// <summary>
    /// Clamping t to the segment rounds the ends. The points a and b must differ, or the division
    /// is 0 / 0.
    /// </summary>
    internal static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return radius - (p - (a + ab * t)).Length();
    }

    // Distance to the nearest edge, signed by the even-odd rule.
    internal static float Polygon(Vector2 p, Vector2[] v)
    {
        float best = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last corner, so the closing edge is covered. Neighbouring
        // corners must differ, as the edge length is a divisor.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var closest = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, closest.LengthSquared());
            // Flips at each edge crossed to the right of p. Using > on both ends counts a shared
            // corner once and skips level edges, which would otherwise divide by zero.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? d : -d;
    }
}
