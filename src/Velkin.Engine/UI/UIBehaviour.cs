namespace Velkin.Engine.UI;

/// <summary>Base of the interface components: every one lives on a <see cref="RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>This object's rect transform; a plain transform is swapped for one on first use.</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    internal override void EngineAwake()
    {
        _ = rectTransform;
        base.EngineAwake();
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>The rectangle of this object changed size or pivot.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }
}
