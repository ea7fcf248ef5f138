using Velkin.Game.App;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Run;

/// <summary>The sun's shadow in the window: the title, a run at every quality level, held still, and a crash.</summary>
[Collection("Window")]
public sealed class ShadowWindowTests(WindowFixture window) : SeededWindowFixture(window)
{
    // Pixels of the lower half that are clearly darker in one shot than in the other.
    private static int Darker(Color32[] shot, Color32[] than)
    {
        int n = 0;
        for (int i = 0; i < shot.Length / 2; i++)
            if (than[i].r + than[i].g + than[i].b - (shot[i].r + shot[i].g + shot[i].b) > 45) n++;
        return n;
    }

    [WindowFact]
    public void A_run_shows_the_cars_shadow_on_the_road_at_every_level_with_shadows_and_none_at_poor()
    {
        SystemInfo.systemMemorySize = 8192;
        LoadGameScene();
        GameData.SetPresentCollected();
        Assert.True(StepUntil(() => HUDManager.instance!.currentScreen == HUDManager.Screen.Start, 10), "no title screen");
        Runtime.RunFrames(30, Step);
        Save("shadows-title");
        Assert.True(Graphics.lastFrameStats.shadowPasses >= 1, "the title draws no shadow");

        if (Global.instance is not { } app || !app) new GameObject("Global").AddComponent<Global>();
        QualityManager.Create();
        var quality = QualityManager.instance!;
        PressDrive(60 * 20);
        var vehicle = manager.playerVehicle!;
        Runtime.RunFrames(60, Step);
        // Held still, so that every level sees the same picture.
        var clock = TimeScaleController.instance!;
        clock.Pause();
        var shots = new Dictionary<QualityManager.Level, Color32[]>();
        var passes = new Dictionary<QualityManager.Level, int>();
        foreach (var level in new[] { QualityManager.Level.Poor, QualityManager.Level.Low, QualityManager.Level.Medium, QualityManager.Level.High, QualityManager.Level.Ultra })
        {
            quality.level = level;
            Runtime.Frame(Step);
            shots[level] = Save("shadows-run-" + level.ToString().ToLowerInvariant());
            passes[level] = Graphics.lastFrameStats.shadowPasses;
        }
        Assert.Equal(0, passes[QualityManager.Level.Poor]);
        foreach (var level in new[] { QualityManager.Level.Low, QualityManager.Level.Medium, QualityManager.Level.High, QualityManager.Level.Ultra })
        {
            Assert.True(passes[level] >= 1, $"{level}: no shadow pass");
            int darker = Darker(shots[level], shots[QualityManager.Level.Poor]);
            // The car hides most of its own shadow from the chase camera: what shows is a band beside it and the cones' and props'.
            Assert.True(darker > 150, $"{level}: only {darker} pixels in shadow next to Poor");
        }

        clock.UnPause();
        var at = vehicle.rBody!.position;
        Block(new Vector3(0f, at.Y + 1f, at.Z + 25f), new Vector3(30f, 3f, 1f));
        Assert.True(StepUntil(() => vehicle.crashed, 600), "the car never crashed into the barrier");
        GameSeconds(1.5f);
        Save("shadows-crash");
        Assert.True(Graphics.lastFrameStats.shadowPasses >= 1, "the crash draws no shadow");
    }
}
