namespace Velkin.Game.Run.Vehicles;

/// <summary>
/// A surface that splashes where something meets it. The roadside's water implements it, so a wheel or a bullet
/// splashes it without reaching up to the roadside.
/// </summary>
public interface ISplashSurface
{
    /// <summary>A splash where <paramref name="source"/> meets the surface.</summary>
    void CreateSplash(Transform source);

    /// <summary>A splash at a point of the surface.</summary>
    void CreateSplash(Vector3 point);
}
