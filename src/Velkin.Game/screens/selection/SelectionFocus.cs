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

    /// <summary>The bottom row's control for the item shown.</summary>
    public readonly Button? Bottom(Button? use, Button? buy, Button? next, Button? previous) =>
        Shown(use) ?? Shown(buy) ?? Shown(lastStep < 0 ? previous : next);

    private static Button? Shown(Button? button) => button is not null && button && button.gameObject.activeSelf ? button : null;
}
