using Velkin.Game.App;
using Velkin.Game.Core;

namespace Velkin.Game.Content;

/// <summary>
/// The game scene's first step until the run controller takes it over: make sure the application object
/// exists, and send a launch that skipped the splash back to it, since only the splash loads the save record.
/// </summary>
public sealed class GameSceneEntry : Behaviour
{
    protected override void Awake()
    {
        VelkinGlobal.Create();
        if (!GameData.IsLoaded()) SceneManager.LoadScene(SceneCatalog.Splash);
    }
}
