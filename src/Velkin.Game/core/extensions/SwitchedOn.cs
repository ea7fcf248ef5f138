namespace Velkin.Game.Core;

/// <summary>Whether an object would show once its root does: templates and closed menus wait switched off themselves.</summary>
public static class SwitchedOn
{
    /// <summary>True when <paramref name="t"/> and every holder between it and <paramref name="root"/> are switched on; the root's own state is not asked.</summary>
    public static bool Below(Transform t, Transform root)
    {
        for (var at = t; at is not null && at != root; at = at.parent)
            if (!at.gameObject.activeSelf) return false;
        return true;
    }
}
