namespace Velkin.Game.Progression;

/// <summary>One text element of the stats ticker, as the row needs it: its text, visibility and anchored place.</summary>
public interface ITickerText
{
    string text { set; }

    bool shown { set; }

    /// <summary>Anchored position inside the ticker's rectangle.</summary>
    Vector2 position { get; set; }

    float width { get; }

    void Destroy();
}
