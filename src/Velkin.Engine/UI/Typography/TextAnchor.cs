namespace Velkin.Engine.UI.Typography;

/// <summary>Where content sits in a rectangle: three rows of three, upper left first.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
