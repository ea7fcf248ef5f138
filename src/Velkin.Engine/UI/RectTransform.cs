namespace Velkin.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// pivot (fraction of its own), size delta and anchored position (pivot from the anchor reference point).
/// The anchored values are the truth; the local position follows them whenever this or the parent
/// rectangle changes. A local position written directly (a tween, a physics write) is read back into
/// the anchored position on the next query.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 anchoredValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 pivotValue = new(0.5f, 0.5f);

    private Rect cachedRect = new(-50f, -50f, 100f, 100f);
    private Vector2 appliedLocal;
    private bool synced;
    private Transform? appliedParent;

    /// <summary>Raised after this rectangle's size or pivot changed (layout groups and masks listen).</summary>
    internal event Action<RectTransform>? rectChanged;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (anchorMinValue != value) { var old = BeginChange(); anchorMinValue = value; EndChange(old); } }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (anchorMaxValue != value) { var old = BeginChange(); anchorMaxValue = value; EndChange(old); } }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { if (pivotValue != value) { var old = BeginChange(); pivotValue = value; EndChange(old); } }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (sizeDeltaValue != value) { var old = BeginChange(); sizeDeltaValue = value; EndChange(old); } }
    }

    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredValue; }
        set { Sync(); if (anchoredValue != value) { var old = BeginChange(); anchoredValue = value; EndChange(old); } }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var p = localPosition;
            if (p.Z != value.Z) { localPosition = new Vector3(p.X, p.Y, value.Z); appliedLocal = new Vector2(p.X, p.Y); }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivotValue;
        set
        {
            var delta = value - offsetMin;
            Sync();
            Change(() =>
            {
                sizeDeltaValue -= delta;
                anchoredValue += delta * (Vector2.One - pivotValue);
            });
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            Sync();
            Change(() =>
            {
                sizeDeltaValue += delta;
                anchoredValue += delta * pivotValue;
            });
        }
    }

    /// <summary>This rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get { EnsureApplied(); return cachedRect; }
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners, nameof(GetLocalCorners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        CheckCorners(corners, nameof(GetWorldCorners));
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Sets the size along an axis, keeping the anchors (and so the pivot's place).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = sizeDelta;
        float span = i == 0 ? parentSize.X * (anchorMaxValue.X - anchorMinValue.X) : parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        if (i == 0) sd.X = size - span;
        else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge and places the rectangle at an inset from it with a size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Sync();
        Change(() =>
        {
            if (axis == 0) { anchorMinValue.X = anchor; anchorMaxValue.X = anchor; sizeDeltaValue.X = size; }
            else { anchorMinValue.Y = anchor; anchorMaxValue.Y = anchor; sizeDeltaValue.Y = size; }
            float p = axis == 0 ? pivotValue.X : pivotValue.Y;
            float pos = end ? -inset - size * (1f - p) : inset + size * p;
            if (axis == 0) anchoredValue.X = pos;
            else anchoredValue.Y = pos;
        });
    }

    /// <summary>Re-applies this subtree's layout now (after the parent was resized from outside).</summary>
    public void ForceUpdateRectTransforms() => Change(static () => { });

    // The anchor reference point in the parent's local space, for the current pivot.
    private Vector2 AnchorReference(Rect parentRect)
    {
        var a = new Vector2(Mathf.LerpUnclamped(anchorMinValue.X, anchorMaxValue.X, pivotValue.X), Mathf.LerpUnclamped(anchorMinValue.Y, anchorMaxValue.Y, pivotValue.Y));
        return parentRect.position + parentRect.size * a;
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private void Sync()
    {
        if (!synced)
        {
            synced = true;
            appliedParent = parent;
            var lp0 = localPosition;
            anchoredValue = new Vector2(lp0.X, lp0.Y) - AnchorReference(ParentRect());
            appliedLocal = new Vector2(lp0.X, lp0.Y);
            cachedRect = ComputeRect(ParentRect());
            return;
        }
        var lp = localPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local == appliedLocal) return;
        anchoredValue = local - AnchorReference(ParentCached());
        appliedLocal = local;
    }

    private Rect ParentCached() => parent is RectTransform p ? p.cachedRect : default;

    private void EnsureApplied()
    {
        if (!synced) Sync();
        if (!ReferenceEquals(appliedParent, parent)) Reparented();
    }

    private void Reparented()
    {
        // A world-pose-keeping reparent moved the local position; otherwise the anchored values stay.
        Sync();
        appliedParent = parent;
        Change(static () => { });
    }

    private Rect ComputeRect(Rect parentRect)
    {
        var size = parentRect.size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
        return new Rect(-pivotValue * size, size);
    }

    private void Change(Action mutate)
    {
        var oldRect = BeginChange();
        mutate();
        EndChange(oldRect);
    }

    // The setters bracket their write with these instead of passing a closure: a closure over the setter's
    // value is made on every call, even one that changes nothing.
    private Rect BeginChange()
    {
        if (!synced) Sync();
        foreach (var child in childList)
            if (child is RectTransform rt) rt.Sync();
        return cachedRect;
    }

    private void EndChange(Rect oldRect)
    {
        Apply();
        if (oldRect != cachedRect) rectChanged?.Invoke(this);
        UIChanges.RectChanged(this);
    }

    private void Apply()
    {
        var parentRect = ParentCached();
        cachedRect = ComputeRect(parentRect);
        var local = AnchorReference(parentRect) + anchoredValue;
        appliedLocal = local;
        appliedParent = parent;
        var lp = localPosition;
        if (lp.X != local.X || lp.Y != local.Y) localPosition = new Vector3(local, lp.Z);
        foreach (var child in childList)
            if (child is RectTransform rt) rt.ParentChanged();
    }

    private void ParentChanged()
    {
        if (!synced) Sync();
        foreach (var child in childList)
            if (child is RectTransform rt) rt.Sync();
        var oldRect = cachedRect;
        Apply();
        if (oldRect != cachedRect)
        {
            rectChanged?.Invoke(this);
            UIChanges.RectChanged(this);
        }
    }

    internal override void OnTransformParentChanged()
    {
        if (synced && !ReferenceEquals(appliedParent, parent)) Reparented();
    }

    private static void CheckCorners(Vector3[] corners, string member)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException($"RectTransform.{member}: needs an array of at least 4 corners", nameof(corners));
    }
}
