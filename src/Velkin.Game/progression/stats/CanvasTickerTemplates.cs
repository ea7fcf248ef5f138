/*
 * Looks up two template texts once in TryCreate and hands out copies of them through Clone,
 * choosing the value template for true and the name template for false. HideTemplates leaves the
 * originals inactive but alive, since each later copy and position is taken from them.
 */
namespace Velkin.Game.Progression;

/// <summary>The ticker's canvas side: its own rectangle and the child templates "NameText" and "ValueText".</summary>
public sealed class CanvasTickerTemplates : ITickerTemplates
{
    private readonly RectTransform area;
    private readonly Text nameTemplate;
    private readonly Text valueTemplate;

    private CanvasTickerTemplates(RectTransform area, Text nameTemplate, Text valueTemplate)
    {
        this.area = area;
        this.nameTemplate = nameTemplate;
        this.valueTemplate = valueTemplate;
    }

    /// <summary>The templates under <paramref name="ticker"/>, or null when either child or its text is missing.</summary>
    public static CanvasTickerTemplates? TryCreate(Transform ticker)
    {
        if (ticker is not RectTransform area) return null;
        var name = ticker.Find("NameText")?.GetComponent<Text>();
        var value = ticker.Find("ValueText")?.GetComponent<Text>();
        return name is null || value is null ? null : new CanvasTickerTemplates(area, name, value);
    }

    /// <summary>
    /// Read afresh on each call, so a resized rectangle changes where StatsTickerRow stops adding
    /// texts.
    /// </summary>
    public float width => area.rect.width;

    public ITickerText Clone(bool value)
    {
        var template = value ? valueTemplate : nameTemplate;
        var copy = EngineObject.Instantiate(template.gameObject, area, false);
        // A copy of a hidden template starts out hidden too, so it has to be switched on here.
        copy.SetActive(true);
        ((RectTransform)copy.transform).anchoredPosition = ((RectTransform)template.transform).anchoredPosition;
        return new CanvasTickerText(copy.GetComponent<Text>()!);
    }

    public Vector2 TemplatePosition(bool value) => ((RectTransform)(value ? valueTemplate : nameTemplate).transform).anchoredPosition;

    public void HideTemplates()
    {
        nameTemplate.gameObject.SetActive(false);
        valueTemplate.gameObject.SetActive(false);
    }
}
