using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// A run begun at the title's drive button and crashed, in the languages whose texts run longest: the crash screen and
/// the game-over screen after it (with the coin present taken, so it counts down to the next) show no two texts,
/// theirs or the overlay's thrown distance, drawn over each other.
/// </summary>
[Collection("Runtime")]
public sealed class EndScreenTextOverlapTests : SeededRunFixture
{
    [Theory]
    [InlineData("de", 1280, 720)]
    [InlineData("de", 1024, 768)]
    [InlineData("ru", 1280, 720)]
    [InlineData("fr", 1280, 720)]
    public void The_crash_and_game_over_screens_show_no_texts_over_each_other(string language, int width, int height)
    {
        var systemLanguage = TranslationHost.systemLanguage;
        try
        {
            TranslationHost.systemLanguage = () => language;
            Translation.Forget();
            Runtime.Reset(new HeadlessHost(width, height));
            Runtime.rethrowExceptions = true;
            var vehicle = StartFromTitle(11);
            Runtime.RunFrames(150, Step);
            vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            var hud = HUDManager.instance!;
            var overlay = CommonScreen.instance!.transform;
            var problems = new List<string>();
            Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 5), $"no crash screen; on {hud.currentScreen}");
            Runtime.RunFrames(30, Step);
            Assert.True(CommonScreen.instance!.driverDistanceLabel!.gameObject.activeInHierarchy, "the thrown distance is not up");
            problems.AddRange(ShownTextOverlaps.Find($"{language} {width}×{height} crash", hud.GetScreenObject(HUDManager.Screen.Crashed)!.transform, overlay));
            Assert.True(new RunEndProbe().RunToGameOver(() => Runtime.Frame(Step), 60 * 60), $"no game-over screen; on {hud.currentScreen}");
            // Past the entrance, with the countdown to the next present written.
            Runtime.RunFrames(120, Step);
            var over = hud.GetScreenObject(HUDManager.Screen.GameOver)!.transform;
            Assert.NotEqual("", over.Find("Present/Text")!.GetComponent<Text>()!.text);
            problems.AddRange(ShownTextOverlaps.Find($"{language} {width}×{height} game over", over, overlay));
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            TranslationHost.systemLanguage = systemLanguage;
            Translation.Forget();
        }
    }
}
