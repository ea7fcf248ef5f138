namespace Velkin.Game.Content;

/// <summary>The five scenes by index: splash, game, bridge, vehicle selection, costume selection.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Game = 1;
    public const int Bridge = 2;
    public const int VehicleSelect = 3;
    public const int CostumeSelect = 4;

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(Splash, "Splash", _ => { });
        SceneManager.RegisterScene(Game, "Game", _ => { });
        SceneManager.RegisterScene(Bridge, "Bridge", _ => { });
        SceneManager.RegisterScene(VehicleSelect, "VehicleSelect", _ => { });
        SceneManager.RegisterScene(CostumeSelect, "CostumeSelect", _ => { });
    }
}
