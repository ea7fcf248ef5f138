using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The intro's insert of the foot on the accelerator, from the title's drive button: its legs wear the legs of the
/// costume the driver wears, and the foot and the pedal go down as the engine revs.
/// </summary>
public sealed class IntroPedalShotTests : RunFixture
{
    /// <summary>Each driver in a costume of theirs whose legs are not the default costume's (the two Santa suits).</summary>
    public static TheoryData<int, int> costumes => new() { { 0, 61 }, { 1, 62 } };

    [Theory]
    [MemberData(nameof(costumes))]
    public void The_pedal_shot_shows_the_worn_costumes_legs_pressing_the_accelerator(int driverIndex, int costume)
    {
        PlayerPrefs.DeleteKey(Cutscene.SkippablePref);
        LoadGameScene(() =>
        {
            GameData.SetDriver(driverIndex);
            GameData.SetCostumeUnlocked(costume);
            GameData.SetCostume(driverIndex, costume);
        });
        var shot = Cutscene.instance!.shots[1];
        Assert.Equal(IntroPedalShot.SetName, shot.set!.name);
        var legs = shot.set.transform.Find(IntroPedalShot.LegsName)!.GetComponent<SetLegMeshes>()!;
        var built = legs.transform.Find(SetLegMeshes.Paths[0])!.GetComponent<MeshFilter>()!.sharedMesh;

        ClickDrive();
        Assert.True(StepUntil(() => shot.set.activeSelf, 200), "the pedal shot never came");
        var driver = GameManager.instance!.playerVehicle!.myDriver!;
        Assert.NotSame(built, driver.upperLegLeft!.sharedMesh);
        foreach (var (figure, worn) in new[] { (legs.upperLegLeft, driver.upperLegLeft), (legs.lowerLegLeft, driver.lowerLegLeft), (legs.footLeft, driver.footLeft),
                     (legs.upperLegRight, driver.upperLegRight), (legs.lowerLegRight, driver.lowerLegRight), (legs.footRight, driver.footRight) })
            Assert.Same(worn!.sharedMesh, figure!.sharedMesh);

        // Resting on the pedal, then rocked down with it as the rev sounds.
        var foot = legs.footRight!.transform;
        var pedal = shot.set.transform.Find(IntroPedalShot.PedalName)!;
        static float Pitch(Transform t) => t.localEulerAngles.X > 180f ? t.localEulerAngles.X - 360f : t.localEulerAngles.X;
        Assert.Equal(IntroPedalShot.FootRest, Pitch(foot), 0);
        Assert.Equal(0f, Pitch(pedal), 0);
        Assert.True(StepUntil(() => shot.sounds[0].played, 60), "the engine never revved");
        Runtime.RunFrames((int)((IntroPedalShot.PressTime - IntroPedalShot.PressFrom) * 60f) + 2, Step);
        Assert.True(shot.set.activeSelf);
        Assert.Equal(IntroPedalShot.FootPressed, Pitch(foot), 0);
        Assert.Equal(IntroPedalShot.PedalPressed, Pitch(pedal), 0);
        Assert.True(StepUntil(() => !shot.set.activeSelf, 60), "the pedal shot never ended");
    }
}
