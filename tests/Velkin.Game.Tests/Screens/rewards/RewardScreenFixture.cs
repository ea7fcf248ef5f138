using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game scene on a test clock, with the helpers the reward screens' tests share.</summary>
public abstract class RewardScreenFixture : RunFixture
{
    protected DateTime now = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    protected RewardScreenFixture() => TestClock.Use(() => now);

    protected static HUDManager hud => HUDManager.instance!;

    protected static T Screen<T>(HUDManager.Screen screen) where T : Component => hud.GetScreenObject(screen)!.GetComponent<T>()!;

    protected static void Click(HUDManager.Screen screen, string path)
    {
        var button = hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!;
        Assert.True(button.isActiveAndEnabled && button.IsInteractable(), $"{screen}/{path} cannot be pressed");
        button.onClick.Invoke();
    }

    /// <summary>The end-of-run choice, with its fade run out.</summary>
    protected static void EndRun()
    {
        hud.GoToEndScreen();
        StepUntil(() => !hud.fadingToEndScreen, 60);
    }

    /// <summary>Reads a value from the record as saved on disk, then carries on with that record.</summary>
    protected static T Saved<T>(Func<T> read)
    {
        GameData.current = null;
        Assert.True(GameData.Load());
        return read();
    }

    protected static string Shown(HUDManager.Screen screen, string path) => hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Text>()!.text;
}
