namespace Velkin.Game.UI;

public partial class Gamepad
{
    private readonly Stack<Velkin.Engine.UI.Button?> firstSelectedButtonForNavigationStack = new();
    private Velkin.Engine.UI.Button? firstSelectedButtonForNavigation;
    private bool bHighlightSelected;

    /// <summary>The button controller navigation selects first; selected at once in controller mode.</summary>
    public static void SetFirstButtonForNavigation(Velkin.Engine.UI.Button? button)
    {
        if (live is not { } g) return;
        g.firstSelectedButtonForNavigation = button;
        g.bHighlightSelected = true;
        if (UsingGamepad()) SetCurrentlySelected(button);
    }

    /// <summary>Saves the current first button (even none) and sets a new one; popups push and pop.</summary>
    public static void PushFirstButtonForNavigation(Velkin.Engine.UI.Button? button)
    {
        if (live is not { } g) return;
        g.firstSelectedButtonForNavigationStack.Push(g.firstSelectedButtonForNavigation);
        SetFirstButtonForNavigation(button);
    }

    /// <summary>Restores the saved first button; with nothing saved it changes nothing.</summary>
    public static void PopFirstButtonForNavigation()
    {
        if (live is not { } g || !g.firstSelectedButtonForNavigationStack.TryPop(out var button)) return;
        SetFirstButtonForNavigation(button);
    }

    public static Velkin.Engine.UI.Button? GetFirstButtonForNavigation() =>
        live?.firstSelectedButtonForNavigation is { } b && b ? b : null;

    public static GameObject? GetCurrentlySelected() => EventSystem.current?.currentSelectedGameObject;

    public static void SetCurrentlySelected(Velkin.Engine.UI.Button? button)
    {
        if (!UsingGamepad() || EventSystem.current is not { } system) return;
        system.SetSelectedGameObject(button is not null && button ? button.gameObject : null);
    }

    /// <summary>
    /// Links active buttons left to right by world x: each one's right neighbour is the next. The ends keep
    /// their outer links and every button keeps its up and down links; a repeated x is left out.
    /// </summary>
    public static void LinkButtonsHorizontally(IReadOnlyList<Velkin.Engine.UI.Button?> buttons)
    {
        var row = new List<Velkin.Engine.UI.Button>();
        foreach (var b in buttons)
        {
            if (b is null || !b || !b.gameObject.activeInHierarchy) continue;
            float x = b.transform.position.X;
            if (row.Exists(r => r.transform.position.X == x)) continue;
            row.Add(b);
        }
        row.Sort(static (a, b) => a.transform.position.X.CompareTo(b.transform.position.X));
        var navigation = row.Select(b => b.navigation with { mode = Navigation.Mode.Explicit }).ToArray();
        for (int i = 0; i + 1 < row.Count; i++)
        {
            navigation[i].selectOnRight = row[i + 1];
            navigation[i + 1].selectOnLeft = row[i];
        }
        for (int i = 0; i < row.Count; i++) row[i].navigation = navigation[i];
    }
}
