namespace Velkin.Game.UI;

/// <summary>
/// Where a move goes when the selected control's own links lead nowhere: to the nearest control that way on the same
/// screen (inside the open popup when the control is in one), favouring what lies straight ahead. So no control is a
/// dead end for a direction in which there is something to reach.
/// </summary>
public static class NearestControl
{
    /// <summary>How far off the straight line a control may lie, per unit along it.</summary>
    public const float Spread = 3f;

    public static Selectable? Find(Selectable from, MoveDirection direction)
    {
        if (direction == MoveDirection.None || !from) return null;
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1f, 0f),
            MoveDirection.Right => new Vector2(1f, 0f),
            MoveDirection.Up => new Vector2(0f, 1f),
            _ => new Vector2(0f, -1f),
        };
        var scope = Scope(from.transform);
        var start = Centre(from);
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var s in Selectable.allSelectablesArray)
        {
            if (ReferenceEquals(s, from) || !s || !s.isActiveAndEnabled || !s.IsInteractable() || s.navigation.mode == Navigation.Mode.None) continue;
            if (!s.transform.IsChildOf(scope)) continue;
            // Off the line is measured to the control's near edge, so that a wide banner straight above counts as up.
            var v = Centre(s) - start;
            float along = Vector2.Dot(v, dir);
            var size = s.rectTransform.rect.size * new Vector2(s.rectTransform.lossyScale.X, s.rectTransform.lossyScale.Y);
            float half = MathF.Abs(dir.X) * size.Y / 2f + MathF.Abs(dir.Y) * size.X / 2f;
            float off = MathF.Max(0f, MathF.Abs(v.X * dir.Y - v.Y * dir.X) - half);
            if (along <= 1f || off > along * Spread) continue;
            float cost = along + 2f * off;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }

    /// <summary>The open popup the control is in, else the screen under its canvas's root.</summary>
    public static Transform Scope(Transform control)
    {
        if (control.GetComponentInParent<PopupDialog>() is { } popup) return popup.transform;
        var canvas = control.GetComponentInParent<Canvas>();
        var root = canvas is not null && canvas ? canvas.rootCanvas.transform : control.root;
        // The screen is the root canvas's child that holds the control.
        var t = control;
        while (t.parent is { } parent && !ReferenceEquals(parent, root)) t = parent;
        return ReferenceEquals(t.parent, root) ? t : root;
    }

    private static Vector2 Centre(Selectable s)
    {
        var rt = s.rectTransform;
        var p = rt.TransformPoint(new Vector3(rt.rect.center, 0f));
        return new Vector2(p.X, p.Y);
    }
}
