using Velkin.Game.Base;
using Velkin.Game.Content.Kit;
using Velkin.Game.Core;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The project's badge beside the title's name: a steering wheel on a gold disc, and for Christmas on a red
/// disc with a white rim. Painted once each, under the project's resource root.
/// </summary>
internal static class TitleBadge
{
    public const string Path = "TitleBadge";
    public const int Size = 128;

    public static IReadOnlyList<ContentEntry> entries =>
    [
        ContentEntry.Sprite(Path, () => Get(false)) with { underRoot = true },
        ContentEntry.Sprite(Path + Progression.ProjectImageLoader.CHRISTMAS_SUFFIX, () => Get(true)) with { underRoot = true },
    ];

    private static readonly Sprite?[] Made = new Sprite?[2];

    internal const string CacheName = "badges";

    public static Sprite Get(bool christmas)
    {
        int i = christmas ? 1 : 0;
        if (Made[i] is { } s && s) return s;
        string name = "TitleBadge" + (christmas ? "Christmas" : "");
        // Read back from the cache folder after the first start, as the theme pictures are.
        return Made[i] = PaintedPixels.KeptSprite(CacheName, name, name, Size, () => Paint(christmas));
    }

    private static Color32[] Paint(bool christmas)
    {
        var disc = christmas ? new Color(0.78f, 0.12f, 0.14f) : new Color(1f, 0.80f, 0.18f);
        var rim = christmas ? new Color(0.97f, 0.97f, 0.97f) : new Color(0.78f, 0.52f, 0.05f);
        var wheel = new Color(0.12f, 0.13f, 0.17f);
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                float r = p.Length();
                var c = Color.Lerp(disc, rim, Cover(r - 0.86f));
                // The wheel: its ring, its hub, and three spokes to the left, the right and down.
                float ring = 0.09f - MathF.Abs(r - 0.58f);
                float hub = 0.17f - r;
                float spokes = MathF.Min(0.07f - MathF.Abs(p.Y), 0.58f - MathF.Abs(p.X));
                spokes = MathF.Max(spokes, MathF.Min(0.07f - MathF.Abs(p.X), MathF.Min(-p.Y, 0.58f + p.Y)));
                c = Color.Lerp(c, wheel, Cover(MathF.Max(ring, MathF.Max(hub, spokes))));
                pixels[y * Size + x] = new Color(c.r, c.g, c.b, Cover(0.97f - r));
            }
        return pixels;
    }

    // Coverage of a signed distance (positive inside) over about one texel.
    private static float Cover(float d) => Math.Clamp(0.5f + d * Size * 0.5f, 0f, 1f);

    static TitleBadge() => ProcessState.Register(typeof(TitleBadge), ResetStatics);

    private static void ResetStatics() => Array.Clear(Made);
}
