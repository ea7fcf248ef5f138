/*
 * Collects the drawn boxes of the visible texts under the given roots, brings them into one shared
 * space and compares each pair once. The result is a list of readable problems, empty when nothing
 * overlaps, for the calling test to assert on.
 */
namespace Velkin.Game.Tests.Screens;

/// <summary>Texts a player sees at once whose glyphs draw over each other, whatever their own boxes allow.</summary>
internal static class ShownTextOverlaps
{
    /// <summary>One line per pair of shown texts under <paramref name="roots"/> whose drawn boxes overlap.</summary>
    public static List<string> Find(string where, params Transform[] roots)
    {
        var shown = new List<(Text text, Rect drawn)>();
        foreach (var root in roots)
            foreach (var text in root.GetComponentsInChildren<Text>(false))
            {
                // Blank, disabled and nearly transparent texts are skipped, since a player cannot
                // see them collide.
                if (!text.isActiveAndEnabled || string.IsNullOrWhiteSpace(text.text) || text.color.a < 0.05f || Faded(text.transform)) continue;
                var local = text.drawnRect;
                // Two opposite corners are enough for unrotated text; the minimum and maximum
                // below keep the box valid if a negative scale swaps them.
                var a = text.rectTransform.TransformPoint(new Vector3(local.xMin, local.yMin, 0f));
                var b = text.rectTransform.TransformPoint(new Vector3(local.xMax, local.yMax, 0f));
                shown.Add((text, Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
            }
        var problems = new List<string>();
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (p, q) = (shown[i].drawn, shown[j].drawn);
                // Boxes at x 0..100 and 90..200 give a width of 10; boxes that lie apart give a
                // negative one.
                float w = MathF.Min(p.xMax, q.xMax) - MathF.Max(p.xMin, q.xMin), h = MathF.Min(p.yMax, q.yMax) - MathF.Max(p.yMin, q.yMin);
                if (w > 0.5f && h > 0.5f) problems.Add($"{where}: {Name(shown[i].text)} and {Name(shown[j].text)} overlap by {w:0} × {h:0} px");
            }
        return problems;
    }

    private static string Name(Text t) => $"{t.transform.parent?.name}/{t.name} \"{t.text}\"";

    private static bool Faded(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
            if (x.GetComponent<CanvasGroup>() is { alpha: < 0.05f }) return true;
        return false;
    }
}
