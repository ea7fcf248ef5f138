using Velkin.Game.Base;

namespace Velkin.Game.Content.Kit;

/// <summary>
/// A shade that darkens the top of the screen behind a title and fades out downwards with no edge: white, alpha 1
/// along its top row easing to 0 along its bottom row; tinted by the image that shows it.
/// </summary>
public static class ShadeRamp
{
    public const int Height = 64;

    private static Sprite? made;

    static ShadeRamp() => ProcessState.Register(typeof(ShadeRamp), static () => made = null);

    public static Sprite sprite
    {
        get
        {
            if (made is { } s && s) return s;
            var texture = new Texture2D(4, Height) { name = "ShadeRamp", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
            texture.SetPixels32(Pixels());
            texture.Apply();
            s = Sprite.Create(texture, new Rect(0, 0, 4, Height), new Vector2(0.5f, 0.5f));
            s.name = "ShadeRamp";
            return made = s;
        }
    }

    /// <summary>The alpha of row <paramref name="y"/> (0 at the bottom): a smooth step, so neither end shows a seam.</summary>
    public static float Alpha(int y)
    {
        float t = y / (float)(Height - 1);
        return t * t * (3f - 2f * t);
    }

    private static Color32[] Pixels()
    {
        var pixels = new Color32[4 * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < 4; x++)
                pixels[y * 4 + x] = new Color32(255, 255, 255, (byte)MathF.Round(Alpha(y) * 255f));
        return pixels;
    }
}
