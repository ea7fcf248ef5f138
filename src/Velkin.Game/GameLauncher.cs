using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Online.android.os;
using Velkin.Game.Online.Http;

namespace Velkin.Game;

/// <summary>Registers the game's scenes and enters scene 0, for whichever host runs the loop.</summary>
public static class GameLauncher
{
    /// <summary>Height in pixels of the simulated cut-out along the top edge.</summary>
    public const int SimulatedCutoutPixels = 80;

    public static LaunchSettings settings { get; private set; } = new(false, false);

    public static void Boot(LaunchSettings launch)
    {
        settings = launch;
        Device.televisionQuery = () => launch.television;
        Device.sdkQuery = Build.GetSdkVersion;
        // The online layer supplies the translation patches; the table itself knows no online type.
        Translation.patches = new CloudTranslationPatchSource();
        SaveRecordProducts.Connect();
        if (launch.simulateCutout)
        {
            // Cut-out insets exist from platform level 28 on, so the simulated device reports that level.
            Build.platformSdk = static () => 28;
            Screen.safeArea = new Rect(0, 0, Screen.width, Screen.height - SimulatedCutoutPixels);
        }
        // A phone holds the splash at its display rate; an uncapped desktop would race through it.
        Application.targetFrameRate = 60;
        SceneCatalog.RegisterAll();
        SceneManager.LoadSceneNow(SceneCatalog.Splash);
    }

    static GameLauncher() => ProcessState.Register(typeof(GameLauncher), ResetStatics);

    private static void ResetStatics()
    {
        settings = new(false, false);
    }
}
