using Velkin.Game.Content;

namespace Velkin.Game.App;

/// <summary>Registers the game's scenes and enters scene 0, for whichever host runs the loop.</summary>
public static class GameLauncher
{
    public static LaunchSettings settings { get; private set; } = new(false, false);

    public static void Boot(LaunchSettings launch)
    {
        settings = launch;
        SceneCatalog.RegisterAll();
        SceneManager.LoadSceneNow(0);
    }
}
