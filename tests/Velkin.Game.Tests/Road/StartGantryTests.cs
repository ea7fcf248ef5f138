using Velkin.Game.Road;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Road;

/// <summary>The gantry over the start, as a run from the title's drive button passes under it.</summary>
[Collection("Runtime")]
public sealed class StartGantryTests : TitleRunFixture
{
    [Fact]
    public void The_banner_billows_on_the_title_and_swings_back_once_as_the_vehicle_drives_under_it()
    {
        LoadGameScene();
        var gantry = GameObject.Find(WorldBuilder.StartSectionName)!.transform.Find(StartGantry.Name)!;
        var banner = gantry.Find(StartGantry.BannerName)!;
        var cloth = banner.Find(StartGantry.ClothName)!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Waiting on the title, the banner hangs still but for the breeze in its cloth.
        var depths = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            Runtime.Frame(Step);
            depths.Add(cloth.bounds.max.Z);
            Assert.Equal(0f, Mathf.DeltaAngle(0f, banner.localEulerAngles.X));
        }
        Assert.True(depths.Max() - depths.Min() > StartGantry.BillowDepth * 0.3f, $"the cloth does not billow ({depths.Min()} to {depths.Max()})");

        // The launch from the drive button takes the vehicle under the gantry.
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        var body = GameManager.instance!.playerVehicle!.rBody!;
        var swing = new List<(float z, float angle)>();
        Assert.True(StepUntil(() =>
        {
            swing.Add((body.position.Z - gantry.position.Z, Mathf.DeltaAngle(0f, banner.localEulerAngles.X)));
            return body.position.Z > gantry.position.Z + 40f;
        }, 60 * 20), "the vehicle never passed the gantry");
        // Still until the vehicle first comes under it.
        Assert.All(swing.TakeWhile(s => s.z < -3f), s => Assert.Equal(0f, s.angle));
        float widest = swing.Min(s => s.angle);
        Assert.InRange(widest, -StartGantry.SwingDegrees - 0.01f, -StartGantry.SwingDegrees * 0.8f);
        // There and back, then at rest again: a pass swings it once, however many of the vehicle's bodies cross.
        Assert.Equal(0f, swing[^1].angle, 2);
        int swings = swing.Zip(swing.Skip(1)).Count(p => p.First.angle == 0f && p.Second.angle < 0f);
        Assert.Equal(1, swings);
    }
}
