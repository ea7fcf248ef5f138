using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>A loaded save record and the game scene built headless, with the run's statics forgotten.</summary>
public abstract class RunFixture : AppFixture
{
    protected RunFixture() => SystemInfo.ClearOverrides();

    public override void Dispose()
    {
        SystemInfo.ClearOverrides();
        Time.timeScale = 1f;
        base.Dispose();
    }

    protected static int activeIndex => SceneManager.GetActiveScene().buildIndex;

    protected static GameManager manager => GameManager.instance!;

    /// <summary>Registers the scenes, loads a save record (which <paramref name="record"/> may then change) and creates the game scene.</summary>
    protected static GameManager LoadGameScene(Action? record = null)
    {
        SceneCatalog.RegisterAll();
        GameData.Load();
        record?.Invoke();
        GameManager.ConfigureNextScene(true);
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Runtime.Frame(Step);
        return GameManager.instance!;
    }

    /// <summary>Presses the title's drive button and waits up to <paramref name="frames"/> frames for the run to start.</summary>
    protected static void PressDrive(int frames)
    {
        ClickDrive();
        Assert.True(StepUntil(() => GameManager.gameStarted, frames), "the run never started");
    }

    /// <summary>Clicks the title's drive button, without waiting for what follows.</summary>
    protected static void ClickDrive()
    {
        var drive = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!;
        Assert.True(drive.IsInteractable());
        drive.onClick.Invoke();
    }

    /// <summary>Takes the intro cutscene out of the game scene, so that a run starts at once.</summary>
    protected static void RemoveIntroCutscene()
    {
        if (Cutscene.instance is { } cutscene && cutscene) EngineObject.DestroyImmediate(cutscene.gameObject);
        Cutscene.instance = null;
    }
}
