using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Content.Road;
using Velkin.Game.Content.Screens;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Run;

/// <summary>At 1280 x 720, in runs begun from the title: the run display's speedometer at two speeds, a car upside down in the jump's roll, a bike's fork pushed in on landing, a bike through the bridge's rail gap into the river, and a bike, a go-kart and the unicycle over a loop's top.</summary>
[Collection("Window")]
public sealed class RunSceneryWindowTests : SeededWindowFixture
{
    public RunSceneryWindowTests(WindowFixture window) : base(window, wide: true)
    {
    }

    /// <summary>Where the needle's tip is in window pixels, from the bottom left.</summary>
    private static Vector2 Tip(RectTransform needle)
    {
        var corners = new Vector3[4];
        needle.GetWorldCorners(corners);
        var top = (corners[1] + corners[2]) / 2f;
        return new Vector2(top.X, top.Y);
    }

    private static bool IsNeedleRed(Color32 c) => c.r > 170 && c.g < 110 && c.b < 100;

    // The loop's red paint, lit or in shade.
    private static bool IsLoopPaint(Color32 c) => c.r > 60 && c.r > 2.5f * c.g && c.r > 2.5f * c.b;

    [WindowFact]
    public void The_speedometer_needle_leans_right_when_cruising_and_left_at_a_crawl()
    {
        var vehicle = StartFromTitle(2031);
        Runtime.RunFrames(60, Step);
        var needle = HUDManager.instance!.GetScreenObject(HUDManager.Screen.Game)!.transform.Find(GameScreen.RootPath + "/" + RunDisplayBuilder.NeedlePath)!.GetComponent<RectTransform>()!;
        var hub = needle.parent!.GetComponent<RectTransform>()!;
        var centre = new Vector3[4];
        hub.GetWorldCorners(centre);
        float hubX = (centre[0].X + centre[2].X) / 2f;

        foreach (var (name, speed) in new[] { ("speedo-cruising", 0f), ("speedo-crawl", 11f) })
        {
            if (speed > 0f) vehicle.rBody!.velocity = new Vector3(0f, 0f, speed);
            var shot = Save(name);
            var tip = Tip(needle);
            int red = 0;
            for (int dy = -6; dy <= 6; dy++)
                for (int dx = -6; dx <= 6; dx++)
                    if (IsNeedleRed(shot[((int)tip.Y + dy) * Screen.width + (int)tip.X + dx])) red++;
            Assert.True(red > 10, $"{name}: the needle's tip at {tip} is not drawn ({red} red samples)");
            // Cruising (about 25 m/s of 35) the tip is right of the hub; at a crawl, left of it.
            Assert.Equal(speed == 0f, tip.X > hubX);
        }
    }

    [WindowFact]
    public void A_car_rolls_upside_down_over_the_jump_under_the_chase_camera()
    {
        var vehicle = FlipJumpRunTests.DriveFromTitle("v.sedan", 2031);
        var jump = FlipJumpRunTests.DriveUpToJump(vehicle);
        var body = vehicle.rBody!;
        // The ramp ahead with its flashing lamps, from the chase camera.
        float rampAt = jump.GetStartPoint().position.Z + JumpRamp.StartZ;
        Assert.True(StepUntil(() => body.position.Z > rampAt - 28f, 60 * 4));
        Save("jump-approach");
        Assert.True(StepUntil(() => FlipJumpRunTests.Rolling(vehicle) && body.transform.up.Y < -0.6f, 60 * 6), "the car never turned over in the roll");
        Save("flip-roll");
        Assert.True(vehicle.airborne && !vehicle.crashed);
        Assert.True(StepUntil(() => !vehicle.airborne, 60 * 3) && !vehicle.crashed, "the car did not land");
    }

    [WindowFact]
    public void A_bikes_fork_is_pushed_in_as_it_lands_off_the_jump()
    {
        var bike = FlipJumpRunTests.DriveFromTitle("v.dirtbike", 2031);
        FlipJumpRunTests.DriveUpToJump(bike);
        var fork = bike.transform.Find(BikeBuilder.ForkPath)!.GetComponent<BikeFrontForkSuspensionController>()!;
        float Travel() => (fork.wheelMesh!.localPosition.Y - fork.lowerLimit!.localPosition.Y) / (fork.upperLimit!.localPosition.Y - fork.lowerLimit.localPosition.Y);
        float airborne = 0f;
        bool Landing()
        {
            if (bike.airborne) airborne += Step;
            var axle = fork.wheelMesh!.position;
            // From the bike's right, a little ahead of the front wheel and low.
            if (airborne > 0f) Look(axle + new Vector3(3.2f, 0.3f, 1.2f), axle + new Vector3(0f, 0.25f, -0.5f));
            return airborne > 0.8f && !bike.airborne && Travel() > 0.6f;
        }
        Assert.True(StepUntil(Landing, 60 * 7), $"the bike never landed on a pushed-in fork (airborne {airborne:F2} s)");
        Save("bike-fork-landing");
        Assert.True(Travel() > 0.3f, $"the fork was out again at the picture ({Travel():F2})");
        Assert.False(bike.crashed);
    }

    // Held on the road by keys, a bike, a light shape on runners and the unicycle ride over the loop's top and out;
    // the chase camera, which keeps the world's up, sees them upside down on the track from outside the ring.
    [WindowTheory]
    [InlineData("v.dirtbike", "bike")]
    [InlineData("v.gokart", "gokart")]
    [InlineData("v.unicycle", "unicycle")]
    public void A_vehicle_rides_over_the_loops_top_under_the_chase_camera(string id, string shot)
    {
        var bike = FlipJumpRunTests.DriveFromTitle(id, 2031);
        EngineObject.FindObjectOfType<InputManager>()!.enabled = false;
        var loop = FlipJumpRunTests.DriveUpTo(bike, "Loop");
        var at = loop.transform.position;
        var path = Velkin.Game.Tests.Road.LoopDrive.Path().Select(f => f with { centre = f.centre + at }).ToArray();
        var body = bike.rBody!;
        bool Steered(Func<bool> until)
        {
            InputManager.steeringInputValue = Velkin.Game.Tests.Road.LoopDrive.Steer(bike, path, keys: true);
            return bike.crashed || until();
        }
        Assert.True(StepUntil(() => Steered(() => body.transform.up.Y < 0.2f), 60 * 8) && !bike.crashed, $"{id} never climbed the loop: at {body.position}");
        Save(shot + "-loop-climb");
        Assert.True(StepUntil(() => Steered(() => body.transform.up.Y < -0.95f), 60 * 4) && !bike.crashed, $"{id} never rode over the top: at {body.position}, crashed {bike.crashed}");
        var top = Save(shot + "-loop-top");
        // Upside down over the top, the camera looks down on the deck from outside: the vehicle shows through it
        // rather than the deck's red paint.
        var onScreen = Velkin.Game.Run.Cameras.CameraManager.instance!.activeCamera!.WorldToScreenPoint(body.position);
        int painted = 0, samples = 0;
        for (int dy = -10; dy <= 10; dy += 2)
            for (int dx = -10; dx <= 10; dx += 2)
            {
                int x = (int)onScreen.X + dx, y = (int)onScreen.Y + dy;
                if (x < 0 || y < 0 || x >= Screen.width || y >= Screen.height) continue;
                samples++;
                if (IsLoopPaint(top[y * Screen.width + x])) painted++;
            }
        Assert.True(samples > 0 && painted * 4 < samples, $"over the top {id} is hidden by the deck's paint ({painted} of {samples} samples)");
        Assert.True(StepUntil(() => Steered(() => body.position.Z > at.Z + LoopTrack.exitZ + LoopTrack.WallLead), 60 * 6) && !bike.crashed, $"{id} did not ride out of the loop: at {body.position}, crashed {bike.crashed}");
        InputManager.steeringInputValue = 0f;
    }

    [WindowFact]
    public void A_bike_steered_through_the_bridges_rail_gap_comes_down_in_the_river_and_splashes()
    {
        using var pilot = new Velkin.Autopilot.Pilot(BridgeSplashRunTests.Seed);
        var bike = FlipJumpRunTests.DriveFromTitle("v.dirtbike", BridgeSplashRunTests.Seed);
        var body = bike.rBody!;
        bool atGap = false;
        pilot.FollowRoadWhile(bike, () => !bike.crashed && !(atGap = pilot.AtBridgeGap(body.position)), 60 * 30);
        Assert.True(atGap, "the bike never came to the bridge's gap");
        Save("bridge-gap");
        var ripples = Velkin.Game.Run.Effects.WaterRipplePool.instance!.ripplePool;
        pilot.HoldWhile(KeyCode.LeftArrow, () => !ripples.Any(static r => r.activeSelf), 60 * 8);
        Assert.Contains(ripples, static r => r.activeSelf);
        Runtime.RunFrames(12, Step);
        Save("bridge-splash");
    }
}
