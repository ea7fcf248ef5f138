namespace Velkin.Game.Content;

/// <summary>The five scenes by index: splash, game, bridge, vehicle selection, costume selection (built as listed in the manifest).</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Game = 1;
    public const int Bridge = 2;
    public const int VehicleSelect = 3;
    public const int CostumeSelect = 4;

    /// <summary>Registers every scene and resource of the manifest (<see cref="ContentManifest.RegisterAll"/>).</summary>
    public static void RegisterAll() => ContentManifest.RegisterAll();
}
