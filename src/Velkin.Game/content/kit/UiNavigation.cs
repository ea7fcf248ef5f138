namespace Velkin.Game.Content.Kit;

/// <summary>How the selectable children of a node link for controller and keyboard moves.</summary>
public enum UiNavigation
{
    /// <summary>Left as the engine finds them (automatic, by geometry).</summary>
    Automatic,
    /// <summary>Left and right between neighbours, in child order, wrapping at the ends.</summary>
    Row,
    /// <summary>Up and down between neighbours, in child order, wrapping at the ends.</summary>
    Column,
}
