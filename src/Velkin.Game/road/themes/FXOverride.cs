namespace Velkin.Game.Road.Themes;

/// <summary>A theme's replacement of one effect type's template.</summary>
public sealed class FXOverride
{
    public FXManager.FXType type;
    public GameObject? effect;
}
