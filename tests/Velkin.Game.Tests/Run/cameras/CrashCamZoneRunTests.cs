using Velkin.Game.Road;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A crash on a bridge of the laid road, the run started from the title's drive button: while the thrown driver
/// is over the span the crash camera films from the zone's point on the bank, at a readable size, and it follows the
/// flight again past it.
/// </summary>
[Collection("Runtime")]
public sealed class CrashCamZoneRunTests : SeededRunFixture
{
    // A seed whose run begins just before a bridge.
    public const int BridgeSeed = 1;

    /// <summary>The bridge laid ahead of the vehicle.</summary>
    public static WorldSection BridgeAhead(Vehicle vehicle)
    {
        WorldSection? bridge = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
        {
            if (bridge is null && s.name.Replace("(Clone)", "") == "Bridge" && s.rng is not null && s.GetStartPoint().position.Z > vehicle.rBody!.position.Z) bridge = s;
        });
        Assert.NotNull(bridge);
        return bridge;
    }

    [Fact]
    public void A_driver_thrown_over_a_bridge_is_filmed_from_the_bank_then_followed_past_the_span()
    {
        var vehicle = StartFromTitle(BridgeSeed);
        var body = vehicle.rBody!;
        // The first section this run drives onto is a bridge.
        var bridge = BridgeAhead(vehicle);
        var zone = bridge.GetComponentInChildren<CrashCamZone>()!;
        Assert.NotNull(zone.camXForm);
        var span = zone.GetComponent<BoxCollider>()!;

        // On at cruising speed, and the crash a little way onto the span.
        Assert.InRange(body.velocity.Z, 15f, 40f);
        float crashAt = zone.transform.position.Z - span.size.Z / 2f + 10f;
        Assert.True(StepUntil(() => body.position.Z >= crashAt, 60 * 10), $"the car never reached the span (at {body.position})");
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);

        var probe = new RunEndProbe();
        var head = CrashCam.instance!.target!;
        var cam = CrashCam.instance.myCamera!;
        var point = zone.camXForm.position;
        int filmedFromBank = 0, readable = 0, followedPast = 0;
        float farEnd = zone.transform.position.Z + span.size.Z / 2f;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            if (probe.driver.starsCreated) return;
            var at = cam.transform.position;
            if (CrashCamZone.inCrashCamZone)
            {
                // Put at the point each frame; the tracking step then moves it only a little way.
                Assert.True(Vector3.Distance(at, point) < 3f, $"in the zone the camera was {Vector3.Distance(at, point):F1} m from its point");
                Assert.InRange(cam.fieldOfView, zone.minFOV - 0.01f, zone.maxFOV + 0.01f);
                filmedFromBank++;
                if (CrashFraming.Measure(cam, probe.driver, vehicle, head.position).driverSize >= CrashFraming.ReadableSize) readable++;
            }
            else if (head.position.Z > farEnd + 20f && Vector3.Distance(at, point) > 20f) followedPast++;
        }, 60 * 90), probe.ToString());
        Assert.True(filmedFromBank >= 10, $"filmed from the bank for {filmedFromBank} frames");
        // Before, the bank's view went no narrower than 25 degrees and the driver stood under a tenth of the picture on every frame.
        Assert.True(readable >= filmedFromBank * 0.9f, $"the driver a readable size on {readable} of {filmedFromBank} frames from the bank");
        Assert.True(followedPast > 0 || probe.restDistance < farEnd - probe.driver.startPos.Z + 20f, "the camera stayed at the bank after the driver flew past the span");
    }
}
