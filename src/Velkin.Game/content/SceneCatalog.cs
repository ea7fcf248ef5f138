using Velkin.Game.App;

namespace Velkin.Game.Content;

/// <summary>The five scenes by index: splash, game, bridge, vehicle selection, costume selection; and the content they load.</summary>
public static class SceneCatalog
{
    public const int Splash = 0;
    public const int Game = 1;
    public const int Bridge = 2;
    public const int VehicleSelect = 3;
    public const int CostumeSelect = 4;

    public static void RegisterAll()
    {
        RegisterContent();
        SceneManager.RegisterScene(Splash, "Splash", SplashScene.Build);
        SceneManager.RegisterScene(Game, "Game", GameScenePlaceholder.Build);
        SceneManager.RegisterScene(Bridge, "Bridge", BridgeSceneBuilder.Build);
        SceneManager.RegisterScene(VehicleSelect, "VehicleSelect", SelectionScenePlaceholder.Builder("Vehicle selection"));
        SceneManager.RegisterScene(CostumeSelect, "CostumeSelect", SelectionScenePlaceholder.Builder("Costume selection"));
    }

    /// <summary>Resources built by code rather than read from files.</summary>
    public static void RegisterContent()
    {
        if (Global.ResourceRoot is { } root)
            Resources.RegisterFactory(root + "/" + SplashAudio.Name, SplashAudio.Build);
        Resources.RegisterFactory(DefaultLoadingPicture.Path, DefaultLoadingPicture.Build);
    }
}
