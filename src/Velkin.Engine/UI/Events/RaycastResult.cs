namespace Velkin.Engine.UI.Events;

/// <summary>One object under a screen point, with what the event system sorts hits by.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    public float distance;
    public float index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    public readonly bool isValid => module is not null && gameObject is not null && gameObject;

    public void Clear() => this = default;

    public override readonly string ToString() => $"{gameObject?.name ?? "none"} depth {depth} order {sortingOrder}";
}
