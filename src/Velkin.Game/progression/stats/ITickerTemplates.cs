namespace Velkin.Game.Progression;

/// <summary>The ticker's rectangle and its two templates ("NameText" and "ValueText") on the interface canvas.</summary>
public interface ITickerTemplates
{
    /// <summary>Width of the ticker's own rectangle.</summary>
    float width { get; }

    /// <summary>A copy of the name (or value) template, made a child of the ticker and placed where the template is.</summary>
    ITickerText Clone(bool value);

    /// <summary>The template's anchored position.</summary>
    Vector2 TemplatePosition(bool value);

    /// <summary>Hides both templates.</summary>
    void HideTemplates();
}
