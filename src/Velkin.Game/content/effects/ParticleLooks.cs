using Velkin.Game.Base;

namespace Velkin.Game.Content.Effects;

/// <summary>
/// The looks of the soft particles (dust, smoke, spray, fire, sparks): a round puff whose alpha falls off smoothly
/// to a clear edge, blended or added. One material each, shared by every such system, so they batch alike;
/// chips, debris and confetti keep the plain look and stay crisp squares.
/// </summary>
public static class ParticleLooks
{
    public const int PuffSize = 64;

    private static readonly Dictionary<bool, Material> Made = new();
    private static Texture2D? puffTexture;
    private static Sprite? puffSpriteMade;

    static ParticleLooks() => ProcessState.Register(typeof(ParticleLooks), static () =>
    {
        Made.Clear();
        puffTexture = null;
        puffSpriteMade = null;
    });

    /// <summary>The soft puff, alpha-blended: dust, smoke, spray and snow.</summary>
    public static Material soft => Get(false);

    /// <summary>The soft puff, added to what lies behind: fire, sparks and glints.</summary>
    public static Material glow => Get(true);

    /// <summary>White, with alpha 1 at the middle easing to 0 at the rim (a smooth step of the squared distance).</summary>
    public static Texture2D puff
    {
        get
        {
            if (puffTexture is { } t && t) return t;
            t = new Texture2D(PuffSize, PuffSize) { name = "SoftPuff", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
            t.SetPixels32(PuffPixels());
            t.Apply();
            return puffTexture = t;
        }
    }

    /// <summary>The puff as an interface picture (the coin counter's glow).</summary>
    public static Sprite puffSprite
    {
        get
        {
            if (puffSpriteMade is { } s && s) return s;
            s = Sprite.Create(puff, new Rect(0, 0, PuffSize, PuffSize), new Vector2(0.5f, 0.5f));
            s.name = "SoftPuff";
            return puffSpriteMade = s;
        }
    }

    internal static Color32[] PuffPixels()
    {
        var pixels = new Color32[PuffSize * PuffSize];
        float half = PuffSize / 2f;
        for (int y = 0; y < PuffSize; y++)
            for (int x = 0; x < PuffSize; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float k = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                float a = k * k * (3f - 2f * k);
                pixels[y * PuffSize + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        return pixels;
    }

    private static Material Get(bool additive)
    {
        if (Made.TryGetValue(additive, out var m) && m) return m;
        string shaderName = additive ? Shader.AdditiveName : Shader.TransparentName;
        var shader = Shader.Find(shaderName) ?? throw new InvalidOperationException($"ParticleLooks: no shader named \"{shaderName}\"");
        m = new Material(shader) { name = additive ? "SoftGlow" : "SoftPuff", color = Color.white, mainTexture = puff };
        return Made[additive] = m;
    }
}
