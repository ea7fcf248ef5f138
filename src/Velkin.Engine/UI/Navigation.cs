namespace Velkin.Engine.UI;

/// <summary>How a selectable finds its neighbour for a move: none, by geometry along an axis, or explicit links.</summary>
public struct Navigation : IEquatable<Navigation>, ICloneRemapped
{
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Automatic = 3,
        Explicit = 4,
    }

    public Mode mode;
    public bool wrapAround;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    /// <summary>A clone's links point to the copies of the selectables inside the cloned tree.</summary>
    public readonly object CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = this;
        copy.selectOnUp = Map(selectOnUp, remap);
        copy.selectOnDown = Map(selectOnDown, remap);
        copy.selectOnLeft = Map(selectOnLeft, remap);
        copy.selectOnRight = Map(selectOnRight, remap);
        return copy;
    }

    private static Selectable? Map(Selectable? s, Func<EngineObject, EngineObject> remap) => s is null ? null : (Selectable)remap(s);

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };

    public readonly bool Equals(Navigation other) =>
        mode == other.mode && wrapAround == other.wrapAround && ReferenceEquals(selectOnUp, other.selectOnUp) && ReferenceEquals(selectOnDown, other.selectOnDown)
        && ReferenceEquals(selectOnLeft, other.selectOnLeft) && ReferenceEquals(selectOnRight, other.selectOnRight);

    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);

    public override readonly int GetHashCode() => HashCode.Combine(mode, wrapAround);
}
