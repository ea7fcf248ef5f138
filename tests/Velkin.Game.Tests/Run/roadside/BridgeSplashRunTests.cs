using Velkin.Autopilot;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A two-wheeler from the title's drive button follows the road onto a bridge and is steered off it over the rail:
/// it falls into the river, and a ripple spreads on the water where it went in.
/// </summary>
[Collection("Runtime")]
public sealed class BridgeSplashRunTests : SeededRunFixture
{

    /// <summary>A road whose first bridge comes a few seconds after the start.</summary>
    public const int Seed = 3;

    [Fact]
    public void Off_the_bridge_into_the_river_a_ripple_spreads_where_the_vehicle_went_in_and_then_goes()
    {
        using var pilot = new Pilot(Seed);
        var vehicle = FlipJumpRunTests.DriveFromTitle("v.dirtbike", Seed);
        var body = vehicle.rBody!;
        var ripples = WaterRipplePool.instance!.ripplePool;
        Assert.All(ripples, r => Assert.False(r.activeSelf));

        bool over = false;
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && !(over = pilot.AtBridgeGap(body.position)), 60 * 30);
        Assert.True(over, $"the bike never got out over a river, at {body.position}");

        // Hard over to the side until something splashes; the bike's place in the frame the ripple came.
        GameObject? ripple = null;
        Vector3 wentIn = default;
        pilot.afterFrame = () =>
        {
            if (ripple is not null || ripples.FirstOrDefault(static r => r.activeSelf) is not { } first) return;
            ripple = first;
            wentIn = body.position;
        };
        pilot.HoldWhile(KeyCode.LeftArrow, () => ripple is null, 60 * 8);
        pilot.afterFrame = null;
        Assert.NotNull(ripple);
        float surface = EngineObject.FindObjectsOfType<WaterZone>().Select(w => w.surfacePoint!.position.Y).Single(y => MathF.Abs(y - ripple!.transform.position.Y) < 0.01f);
        Assert.InRange(surface, SectionZones.RiverLevel - 0.1f, SectionZones.RiverLevel);
        Assert.True(MathF.Abs(wentIn.Y - surface) < 2.5f, $"the bike was at {wentIn} when the ripple came, the surface at {surface}");
        var at = ripple!.transform.position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(wentIn.X, wentIn.Z)) < 2f, $"the ripple at {at}, the bike went in at {wentIn}");
        Assert.True(MathF.Abs(at.X) > Velkin.Game.Content.Road.SectionBuilder.BridgeHalfWidth, $"the ripple at {at} is under the deck");

        // It widens from its splash, fast at first, then switches itself off.
        var spread = ripple.GetComponent<RippleSpread>()!;
        float first = ripple.transform.localScale.X;
        Runtime.RunFrames(15, Step);
        float quarter = ripple.transform.localScale.X;
        Runtime.RunFrames(15, Step);
        float half = ripple.transform.localScale.X;
        Assert.True(first < quarter && quarter < half && half < spread.toScale, $"scales {first}, {quarter}, {half}");
        Assert.True(quarter - first > half - quarter, "the spread does not ease out");
        // Each part that goes in splashes again; once all are in, the last ripple's life ends and the water is still.
        Assert.True(StepUntil(() => ripples.All(static r => !r.activeSelf), 60 * 8), "the ripples never went");
    }
}
