using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Run.Vehicles;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// Vehicles steered off the road into the hillsides beside it, from the title's drive button: the driver is thrown
/// from the seat without collisions for its first frames, and at the crash the throw carried its limbs into the slope
/// (a dirt bike's rider had the head 0.28 m and a forearm 0.44 m in for four frames), or the vehicle, sunk into the face,
/// had taken its seated driver in with it (a sedan's forearm 0.11 m in as it crashed).
/// </summary>
[Collection("Runtime")]
public sealed class HillsideCrashRunTests(ITestOutputHelper output) : SeededRunFixture
{
    private const int Desert = 0, Fields = 1;

    public static TheoryData<string, int, bool> Crashes()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var v in new[] { "v.sedan", "v.jeep", "v.dirtbike" })
            foreach (int theme in new[] { Desert, Fields })
                foreach (bool left in new[] { true, false })
                    data.Add(v, theme, left);
        return data;
    }

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_driver_thrown_at_a_hillside_starts_wholly_outside_the_ground(string vehicleId, int theme, bool left)
    {
        const int seed = 724;
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed, VehicleInfoSet.GetIndex(vehicleId));
        var driver = vehicle.myDriver!;
        bool Driving() => !vehicle.crashed && !vehicle.cliffed;
        int frame = 0;
        // The throw's start: from the crash to the first step the limbs take with their collisions back.
        bool starting = true;
        Vector3? collidingFrom = null;
        var atStart = new List<string>();
        var later = new List<string>();
        pilot.afterFrame = () =>
        {
            if (!vehicle.crashed) return;
            var torso = driver.mainBody!.position;
            if (collidingFrom is { } from && torso != from) starting = false;
            if (starting && collidingFrom is null && driver.limbs[0].detectCollisions) collidingFrom = torso;
            foreach (var limb in driver.limbs)
                if (Depth(limb.position) is > 0f and var d)
                    (starting ? atStart : later).Add(string.Create(CultureInfo.InvariantCulture, $"{limb.name} {d:F2} m on frame {frame}"));
            frame++;
        };
        pilot.FollowRoadWhile(vehicle, Driving, 60 * 5);
        pilot.HoldWhile(left ? KeyCode.LeftArrow : KeyCode.RightArrow, Driving, 60 * 40);
        pilot.Frames(60);
        Assert.True(vehicle.crashed, $"{vehicleId} never crashed; at {vehicle.rBody!.position}");
        Assert.False(starting, "the thrown driver never took a step with its collisions");
        output.WriteLine($"{vehicleId} {theme} {(left ? "left" : "right")}: later in the ground {string.Join(", ", later.DefaultIfEmpty("never"))}");
        Assert.True(atStart.Count == 0, $"in the ground at the throw's start: {string.Join(", ", atStart)}");
    }

    // How far a point lies behind the ground face above it, as the crash tests read it: a ray up meets the face's back.
    private static float Depth(Vector3 at)
    {
        if (!Physics.Raycast(at, Vector3.UnitY, out var up, 400f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore) || !up.backFace) return 0f;
        return MathF.Abs(Vector3.Dot(up.point - at, Vector3.Normalize(up.normal)));
    }
}
