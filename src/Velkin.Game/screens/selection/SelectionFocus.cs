using Velkin.Game.UI;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// The keys' focus on a selection screen, in two rows: the category tabs along the top, and at the bottom the control
/// a player acts on for the item shown: use while it shows, else buy, else the arrow last browsed with (a locked item
/// has no use, and the focus must still sit on something). Up from the bottom goes to the tab of the category shown and
/// down from a tab comes back, so moving between the rows never changes the category being browsed.
/// </summary>
internal struct SelectionFocus
{
    /// <summary>The last browsing step, +1 or -1; its arrow stands in for use on a locked item.</summary>
    public int lastStep;

    /// <summary>Whether the focus is on one of the tabs.</summary>
    public static bool OnTab(IReadOnlyList<Button?> tabs)
    {
        if (Gamepad.GetCurrentlySelected() is not { } selected) return false;
        foreach (var tab in tabs)
            if (tab is not null && tab && ReferenceEquals(tab.gameObject, selected)) return true;
        return false;
    }

    /// <summary>
    /// The rows' moves for the pushed directions: left and right along the tabs (each tab focused shows its category),
    /// up from the bottom to the tab of the category shown, down from a tab back to <paramref name="bottom"/>. False
    /// when the directions are not the rows' (left and right off the tabs browse).
    /// </summary>
    public static bool Move(int x, int y, IReadOnlyList<Button?> tabs, int category, Action<int> show, Action bottom)
    {
        bool onTab = OnTab(tabs);
        if (x != 0)
        {
            if (!onTab) return false;
            int index = Math.Clamp(category + x, 0, tabs.Count - 1);
            if (index != category) show(index);
            Gamepad.SetFirstButtonForNavigation(tabs[index]);
        }
        else if (y > 0 && !onTab) Gamepad.SetFirstButtonForNavigation(tabs[Math.Max(0, category)]);
        else if (y < 0 && onTab) bottom();
        else return false;
        return true;
    }

    /// <summary>The bottom row's control for the item shown.</summary>
    public readonly Button? Bottom(Button? use, Button? buy, Button? next, Button? previous) =>
        Shown(use) ?? Shown(buy) ?? Shown(lastStep < 0 ? previous : next);

    private static Button? Shown(Button? button) => button is not null && button && button.gameObject.activeSelf ? button : null;
}
