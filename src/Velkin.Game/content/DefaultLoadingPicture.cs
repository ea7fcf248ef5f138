/*
 * Paints a small picture pixel by pixel and returns its JPEG bytes as a text asset. The horizon,
 * at 0.45 of the height, sends each pixel to the sky or the ground function. Both take fractions
 * from 0 to 1 and, outside the road, blend colours through one helper.
 */
using Velkin.Game.Base;
namespace Velkin.Game.Content;

/// <summary>The built-in loading picture: a desert road running into a low sun, as JPEG bytes.</summary>
internal static class DefaultLoadingPicture
{
    private const int Width = 320;
    private const int Height = 180;

    public static TextAsset Build()
    {
        var texture = new Texture2D(Width, Height);
        texture.SetPixels32(Pixels());
        return new TextAsset(ContentPaths.DefaultLoadingPicture, texture.EncodeToJPG(85));
    }

    private static Color32[] Pixels()
    {
        var pixels = new Color32[Width * Height];
        const float horizon = 0.45f;
        for (int y = 0; y < Height; y++)
        {
            // Rows run bottom-up.
            float v = (float)y / (Height - 1);
            for (int x = 0; x < Width; x++)
            {
                float u = (float)x / (Width - 1);
                // Each side rescales its height to run from 0 to 1: v = 0.725 gives sky height
                // 0.5.
                pixels[y * Width + x] = v > horizon ? Sky(u, (v - horizon) / (1f - horizon)) : Ground(u, v / horizon);
            }
        }
        return pixels;
    }

    private static Color32 Sky(float u, float h)
    {
        // Glow fades from 1 at the sun's centre to 0 at distance 0.2.
        float sun = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(u, h), new Vector2(0.5f, 0.12f)) * 5f);
        return Lerp(new Color(0.98f, 0.72f, 0.42f), new Color(0.32f, 0.52f, 0.86f), h, sun);
    }

    private static Color32 Ground(float u, float d)
    {
        // The road narrows towards the horizon (d = 1).
        float half = 0.42f * (1f - d) + 0.01f;
        float offset = MathF.Abs(u - 0.5f);
        if (offset < half)
        {
            // The square root makes the dashes shorter and closer together towards the horizon.
            bool dash = offset < half * 0.04f && MathF.Sin(MathF.Pow(1f - d, 0.5f) * 40f) > 0f;
            return dash ? new Color32(240, 220, 140, 255) : new Color32(60, 60, 66, 255);
        }
        return Lerp(new Color(0.78f, 0.62f, 0.40f), new Color(0.88f, 0.74f, 0.52f), d, 0f);
    }

    private static Color32 Lerp(Color a, Color b, float t, float glow)
    {
        // Glow can push a channel past 1, so the clamp must come before the byte cast.
        float r = a.r + (b.r - a.r) * t + glow, g = a.g + (b.g - a.g) * t + glow * 0.9f, bl = a.b + (b.b - a.b) * t + glow * 0.6f;
        return new Color32((byte)(Math.Clamp(r, 0f, 1f) * 255f), (byte)(Math.Clamp(g, 0f, 1f) * 255f), (byte)(Math.Clamp(bl, 0f, 1f) * 255f), 255);
    }
}
