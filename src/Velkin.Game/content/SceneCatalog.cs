namespace Velkin.Game.Content;

/// <summary>The scenes by index: splash, game, bridge, vehicle selection, costume selection and the themes' environment scene (built as listed in the manifest).</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Game = 1;
    public const int Bridge = 2;
    public const int VehicleSelect = 3;
    public const int CostumeSelect = 4;
    public const int Environment = 5;

    /// <summary>Registers every scene and resource of the manifest (<see cref="ContentManifest.RegisterAll"/>).</summary>
    public static void RegisterAll() => ContentManifest.RegisterAll();
}
