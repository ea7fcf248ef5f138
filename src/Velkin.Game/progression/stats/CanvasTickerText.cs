namespace Velkin.Game.Progression;

/// <summary>A ticker text on the interface canvas: a copy of one of the two templates.</summary>
internal sealed class CanvasTickerText(Text label) : ITickerText
{
    private readonly RectTransform rect = (RectTransform)label.transform;

    public string text
    {
        set => label.text = value;
    }

    public bool shown
    {
        set => label.gameObject.SetActive(value);
    }

    public Vector2 position
    {
        get => rect.anchoredPosition;
        set => rect.anchoredPosition = value;
    }

    public float width => label.preferredWidth;

    public void Destroy() => EngineObject.Destroy(label.gameObject);
}
