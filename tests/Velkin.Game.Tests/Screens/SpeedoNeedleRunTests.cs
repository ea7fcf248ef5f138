using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Tests.Screens;

/// <summary>The run display's speedometer in a run begun from the title: the needle follows the player vehicle's speed.</summary>
[Collection("Runtime")]
public sealed class SpeedoNeedleRunTests : TitleRunFixture
{
    private static RectTransform Needle() =>
        hud.GetScreenObject(HUDManager.Screen.Game)!.transform.Find(GameScreen.RootPath + "/" + RunDisplayBuilder.NeedlePath)!.GetComponent<RectTransform>()!;

    /// <summary>The needle's turn from straight up, in degrees, anticlockwise positive.</summary>
    private static float Angle(RectTransform needle)
    {
        float z = needle.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void The_needle_shows_the_cruising_speed_on_the_run_display_and_pins_at_the_scale_end()
    {
        var vehicle = DriveFromTitle();
        Runtime.RunFrames(60, Step);
        var needle = Needle();
        Assert.True(needle.gameObject.activeInHierarchy, "the speedometer is not shown in the run");
        float cruise = vehicle.rBody!.velocity.Length();
        Assert.InRange(cruise, 15f, RunDisplayBuilder.PeakSpeed);
        float expected = RunDisplayBuilder.NeedleRest + cruise / RunDisplayBuilder.PeakSpeed * (RunDisplayBuilder.NeedlePeak - RunDisplayBuilder.NeedleRest);
        Assert.Equal(expected, Angle(needle), 1);
        // Cruising, the needle leans right of the top of the dial.
        Assert.InRange(Angle(needle), -90f, -10f);

        // Speeds given to the body: a frame's physics step changes them a little, so the needle is read against
        // the speed the frame left.
        foreach (var (speed, near) in new[] { (12f, 37.7f), (17.5f, 0f), (30f, -85.7f), (60f, -120f) })
        {
            vehicle.rBody.velocity = new Vector3(0f, 0f, speed);
            Runtime.Frame(Step);
            float s = vehicle.rBody.velocity.Length();
            Assert.Equal(Math.Max(RunDisplayBuilder.NeedlePeak, RunDisplayBuilder.NeedleRest - s / RunDisplayBuilder.PeakSpeed * 240f), Angle(needle), 1);
            Assert.InRange(Angle(needle), near - 6f, near + 6f);
        }
    }
}
