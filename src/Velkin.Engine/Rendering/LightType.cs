namespace Velkin.Engine.Rendering;

/// <summary>Spot lights are lit as point lights.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}
