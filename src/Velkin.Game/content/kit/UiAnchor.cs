namespace Velkin.Game.Content.Kit;

/// <summary>Where a node sits in its parent: anchor corners (0..1 on each axis) and its own pivot.</summary>
public readonly record struct UiAnchor(Vector2 min, Vector2 max, Vector2 pivot)
{
    public static UiAnchor stretch => new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
    public static UiAnchor center => At(0.5f, 0.5f);
    public static UiAnchor Top => At(0.5f, 1f);
    public static UiAnchor Bottom => At(0.5f, 0f);
    public static UiAnchor Left => At(0f, 0.5f);
    public static UiAnchor Right => At(1f, 0.5f);
    public static UiAnchor topLeft => At(0f, 1f);
    public static UiAnchor topRight => At(1f, 1f);
    public static UiAnchor bottomLeft => At(0f, 0f);
    public static UiAnchor bottomRight => At(1f, 0f);

    /// <summary>Stretched across the top edge (full width), pivoting on it.</summary>
    public static UiAnchor topBand => new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));

    /// <summary>Stretched across the bottom edge (full width), pivoting on it.</summary>
    public static UiAnchor bottomBand => new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));

    /// <summary>Anchored and pivoted at one point of the parent.</summary>
    public static UiAnchor At(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    /// <summary>Stretched over a part of the parent.</summary>
    public static UiAnchor Span(Vector2 min, Vector2 max) => new(min, max, new Vector2(0.5f, 0.5f));
}
