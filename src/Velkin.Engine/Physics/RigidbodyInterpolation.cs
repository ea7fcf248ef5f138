namespace Velkin.Engine;

/// <summary>Stored for the game's sake; poses are written back once per step without interpolation.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
