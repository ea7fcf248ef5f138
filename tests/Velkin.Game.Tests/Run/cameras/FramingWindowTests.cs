using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>At 1280 x 720: the title with the bus, the intro's first shot for a car, a bike and the bus, and the cockpit view of an armoured vehicle and of the bus
/// with the shield, and photo mode opened from it.</summary>
[Collection("Window")]
public sealed class FramingWindowTests : SeededWindowFixture
{
    public FramingWindowTests(WindowFixture window) : base(window, wide: true)
    {
    }

    private static void Choose(int index)
    {
        LoadGameScene(() =>
        {
            GameData.SetVehicleUnlocked(index);
            GameData.SetVehicle(index);
        });
        Runtime.RunFrames(30, Step);
    }

    /// <summary>The share of the picture's samples taken by its most common colour (in coarse steps).</summary>
    private static float Dominance(Color32[] pixels)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < pixels.Length; i += 7)
        {
            var c = pixels[i];
            int key = (c.r >> 5) << 6 | (c.g >> 5) << 3 | (c.b >> 5);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (float)counts.Values.Sum();
    }

    [WindowFact]
    public void The_intro_opens_on_a_shot_framed_for_a_car_a_bike_and_the_bus()
    {
        foreach (var (id, name) in new[] { ("v.sedan", "car"), ("v.dirtbike", "bike"), ("v.bus", "bus") })
        {
            Choose(VehicleInfoSet.GetIndex(id));
            var drive = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!;
            drive.onClick.Invoke();
            var cutscene = Cutscene.instance!;
            Assert.True(StepUntil(() => cutscene.currentShotIndex == 0, 120), "the intro never started");
            Runtime.RunFrames(20, Step);
            Assert.Equal(0, cutscene.currentShotIndex);
            float share = Dominance(Save("intro-first-shot-" + name));
            Assert.True(share < 0.5f, $"one flat colour fills {share:P0} of the {name}'s first shot");
        }
    }

    /// <summary>The bus behind the title stands off on the road ahead, as the car does: before, its roof filled the lower half.</summary>
    [WindowFact]
    public void The_title_frames_the_bus_small_on_the_road_ahead()
    {
        Choose(VehicleInfoSet.GetIndex("v.bus"));
        var shot = Save("title-bus");
        // Rows (from the picture's bottom) where the bus's paint shows across the middle, wider than the lane line.
        var painted = Enumerable.Range(0, 720).Where(y => Enumerable.Range(400, 480).Count(x => shot[y * 1280 + x] is { r: > 200, g: > 150 and < 210, b: < 70 }) > 40).ToArray();
        Assert.NotEmpty(painted);
        // The buttons' row ends some 200 px over the bottom; under it only the road shows, as it does behind the car.
        Assert.True(painted.Min() > 200, $"the bus's paint reaches down to {painted.Min()} px over the bottom");
    }

    [WindowFact]
    public void The_cockpit_view_of_an_armoured_vehicle_shows_the_road_ahead()
    {
        PlayerPrefs.SetInt(CameraManager.CockpitViewPref, 1);
        Choose(VehicleInfoSet.GetIndex("v.pickup"));
        PressDrive(900);
        Runtime.RunFrames(60, Step);
        var rig = CameraManager.instance!;
        Assert.Same(rig.cockpitCamera, rig.activeCamera);
        Assert.True(GameManager.instance!.playerVehicle!.abilityManager!.IsAbilityActive(Vehicle.Ability.Armor));
        // Asphalt and lane paint in the middle half of the picture: the armour bands no longer wall off the road.
        RoadShows(Save("cockpit-armoured-pickup"), "the armoured pickup");
    }

    private static void RoadShows(Color32[] shot, string what)
    {
        int road = 0, samples = 0;
        for (int y = 0; y < 720; y += 4)
            for (int x = 320; x < 960; x += 4)
            {
                var c = shot[y * 1280 + x];
                samples++;
                if (Math.Abs(c.r - c.g) < 12 && c.b >= c.g && c.b - c.g < 40 && c.r is > 40 and < 120) road++;
            }
        Assert.True(road > samples / 5, $"the cockpit view of {what} shows little road ({road} of {samples} samples)");
    }

    [WindowFact]
    public void The_cockpit_view_with_the_shield_shows_the_road_and_photo_mode_from_it_opens_outside_the_vehicle()
    {
        PlayerPrefs.SetInt(CameraManager.CockpitViewPref, 1);
        Choose(VehicleInfoSet.GetIndex("v.bus"));
        PressDrive(900);
        Assert.True(StepUntil(() => HUDManager.instance!.currentScreen == HUDManager.Screen.Game, 600), "the run display never showed");
        Runtime.RunFrames(10, Step);
        var vehicle = GameManager.instance!.playerVehicle!;
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Shield);
        Runtime.RunFrames(40, Step);
        Assert.Same(CameraManager.instance!.cockpitCamera, CameraManager.instance.activeCamera);
        RoadShows(Save("cockpit-bus-shield"), "the shielded bus");
        PressThroughTheWindow(KeyCode.P);
        Runtime.RunFrames(20, Step);
        Assert.Equal(HUDManager.Screen.Screenshot, HUDManager.instance!.currentScreen);
        // From outside, the bus and its bubble against the road and sky; from inside, its walls in one flat colour.
        float share = Dominance(Save("photo-from-cockpit-bus"));
        Assert.True(share < 0.5f, $"one flat colour fills {share:P0} of photo mode opened from the cockpit");
    }
}
