namespace Velkin.Game.Content.Kit;

/// <summary>The text a node shows.</summary>
public sealed record UiText(string text, int size, UiColour color, TextAnchor alignment = TextAnchor.MiddleCenter);
