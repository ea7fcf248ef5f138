using System.Text;

namespace Velkin.Game.Content;

/// <summary>
/// On the splash: puts the title screen's texts (and the digits its counters show) into the glyph atlas at the
/// pixel sizes the title draws them, so the title's first frame rasterises no glyph.
/// </summary>
internal sealed class FirstScreenGlyphs : Behaviour
{
    private const string Digits = "0123456789";

    protected override void Start()
    {
        // The screens' canvases scale from 1280×720, halfway between width and height.
        float scale = MathF.Sqrt(Screen.width / 1280f * (Screen.height / 720f));
        var bySize = new SortedDictionary<int, StringBuilder>();
        Collect(TitleScreenBuilder.Tree(), bySize);
        foreach (var (size, text) in bySize)
            Font.defaultFont.RequestCharactersInTexture(text.Append(Digits).ToString(), (int)MathF.Ceiling(size * scale));
    }

    private static void Collect(UiNode node, SortedDictionary<int, StringBuilder> bySize)
    {
        if (node.text is { } t)
        {
            if (!bySize.TryGetValue(t.size, out var sb)) bySize[t.size] = sb = new StringBuilder();
            sb.Append(t.text);
        }
        foreach (var child in node.children) Collect(child, bySize);
    }
}
