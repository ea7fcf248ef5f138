using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Intro;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The intro's insert of the engine revved, from the title's drive button: in a car the foot on the accelerator, its
/// legs wearing the legs of the costume the driver wears, the foot and the pedal going down as the engine revs; on a
/// two-wheeler the rider's hand on the throttle grip, wearing the worn costume's hand, the grip twisting open.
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
        var legs = shot.set.transform.Find(IntroPedalShot.LegsPath)!.GetComponent<SetLegMeshes>()!;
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
        var pedal = shot.set.transform.Find(IntroPedalShot.PedalPath)!;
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

    private const int Sedan = 0, Scooter = 5, Dirtbike = 6;

    [Theory]
    [InlineData(Sedan, false)]
    [InlineData(Scooter, true)]
    [InlineData(Dirtbike, true)]
    public void The_insert_shows_what_the_vehicle_is_revved_with(int vehicle, bool bike)
    {
        PlayerPrefs.DeleteKey(Cutscene.SkippablePref);
        LoadGameScene(() =>
        {
            GameData.SetVehicleUnlocked(vehicle);
            GameData.SetVehicle(vehicle);
            GameData.SetCostumeUnlocked(61);
            GameData.SetCostume(0, 61);
        });
        var shot = Cutscene.instance!.shots[1];
        ClickDrive();
        Assert.True(StepUntil(() => shot.set!.activeSelf, 200), "the insert never came");
        var set = shot.set!.transform;
        var fit = set.GetComponent<IntroInsertFit>()!;
        var footwell = set.Find(IntroPedalShot.FootwellName)!.gameObject;
        var handlebar = set.Find(IntroPedalShot.HandlebarName)!.gameObject;
        Assert.Equal(bike, GameManager.instance!.playerVehicle!.isBike);
        Assert.Equal(bike, fit.onBike);
        Assert.Equal(!bike, footwell.activeInHierarchy);
        Assert.Equal(bike, handlebar.activeInHierarchy);

        // The shot's one camera films the set shown: the grip on a bike, the accelerator in a car.
        var cam = shot.cameraXForm!.GetComponent<Camera>()!;
        var subject = bike ? set.Find(IntroPedalShot.ThrottlePath)! : set.Find(IntroPedalShot.PedalPath)!;
        var seen = cam.WorldToViewportPoint(subject.position);
        Assert.True(seen.Z > cam.nearClipPlane && seen.Z < cam.farClipPlane && seen.X is > 0.2f and < 0.8f && seen.Y is > 0.2f and < 0.8f, $"the camera sees {subject.name} at {seen}");
        if (!bike) return;

        var worn = GameManager.instance.playerVehicle.myDriver!.rightHand!;
        Assert.Same(worn.GetComponent<MeshFilter>()!.sharedMesh, fit.hand!.sharedMesh);
        Assert.Same(worn.parent!.GetComponent<MeshFilter>()!.sharedMesh, fit.forearm!.sharedMesh);
        var grip = set.Find(IntroPedalShot.ThrottlePath)!;
        static float Roll(Transform t) => t.localEulerAngles.X > 180f ? t.localEulerAngles.X - 360f : t.localEulerAngles.X;
        Assert.Equal(0f, Roll(grip), 0);
        Assert.True(StepUntil(() => shot.sounds[0].played, 60), "the engine never revved");
        Runtime.RunFrames((int)((IntroPedalShot.PressTime - IntroPedalShot.PressFrom) * 60f) + 2, Step);
        Assert.Equal(IntroPedalShot.ThrottleOpen, Roll(grip), 0);
    }
}
