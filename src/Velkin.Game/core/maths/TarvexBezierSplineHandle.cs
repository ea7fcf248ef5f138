namespace Velkin.Game.Core;

/// <summary>Names an editing handle of the spline on its parent object.</summary>
public sealed class TarvexBezierSplineHandle : Component
{
    public int index = -1;
    public float forwardHandleLength;
    public float backwardHandleLength;

    public TarvexBezierSpline? GetSpline() => transform.parent?.GetComponent<TarvexBezierSpline>();

    /// <summary>Two handles per node, so the node number is half the handle index.</summary>
    public void RefreshName() => gameObject.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "SplineNode[{0}]", index / 2);
}
