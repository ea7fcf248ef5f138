using System.Text;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// On the splash: puts the title screen's texts (and the digits its counters show) into the glyph atlas at the
/// pixel sizes the title draws them, so the title's first frame rasterises no glyph.
/// </summary>
internal sealed class FirstScreenGlyphs : Behaviour
{
    private const string Digits = "0123456789";

    protected override void Start()
    {
        foreach (var (characters, size) in Requests(Screen.width, Screen.height))
            Font.defaultFont.RequestCharactersInTexture(characters, size);
    }

    /// <summary>The characters the title draws at each pixel size on a screen of this size.</summary>
    internal static List<(string characters, int size)> Requests(int screenWidth, int screenHeight)
    {
        float scale = ScreenGlyphs.CanvasScale(screenWidth, screenHeight);
        // A plain table and its sizes sorted, where a sorted table compiled about 40 methods of its own at the start.
        var bySize = new Dictionary<int, StringBuilder>();
        var sizes = new List<int>();
        Collect(TitleScreenBuilder.Tree(), bySize, sizes);
        sizes.Sort();
        var requests = new List<(string, int)>();
        for (int i = 0; i < sizes.Count; i++) requests.Add((bySize[sizes[i]].Append(Digits).ToString(), (int)MathF.Ceiling(sizes[i] * scale)));
        return requests;
    }

    private static void Collect(UiNode node, Dictionary<int, StringBuilder> bySize, List<int> sizes)
    {
        if (node.text is { } t)
        {
            if (!bySize.TryGetValue(t.size, out var sb))
            {
                bySize[t.size] = sb = new StringBuilder();
                sizes.Add(t.size);
            }
            sb.Append(t.text);
        }
        foreach (var child in node.children) Collect(child, bySize, sizes);
    }
}
