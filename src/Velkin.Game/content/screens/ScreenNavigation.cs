namespace Velkin.Game.Content.Screens;

/// <summary>Explicit controller and keyboard moves between a screen's buttons.</summary>
internal static class ScreenNavigation
{
    public static void Link(Selectable? from, Selectable? left, Selectable? right, Selectable? up, Selectable? down)
    {
        if (from is null) return;
        from.navigation = new Navigation { mode = Navigation.Mode.Explicit, selectOnLeft = left, selectOnRight = right, selectOnUp = up, selectOnDown = down };
    }

    /// <summary>Left and right along a row, each keeping the given up and down targets.</summary>
    public static void Row(IReadOnlyList<Selectable?> row, Selectable? up, Selectable? down)
    {
        for (int i = 0; i < row.Count; i++)
            Link(row[i], i > 0 ? row[i - 1] : null, i + 1 < row.Count ? row[i + 1] : null, up, down);
    }

    public static Velkin.Engine.UI.Button? Button(Transform root, string path) => root.Find(path)?.GetComponent<Velkin.Engine.UI.Button>();
}
