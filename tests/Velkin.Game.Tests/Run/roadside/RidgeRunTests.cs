using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A run started from the title's drive button, its vehicle steered off the road straight at the rock ridge across
/// the open ground: at driving speed it crashes at the ridge, not thrown up over it, and the crash screen follows;
/// rolling up to it slowly it is not crashed by the hit.
/// </summary>
public sealed class RidgeRunTests(ITestOutputHelper output) : SeededRunFixture
{
    /// <summary>How far to the right of the road's centreline the vehicle meets the ridge: between the rows of prop spots.</summary>
    private const float Across = 26f;

    /// <summary>How far short of the ridge's crest the vehicle is set down on the open ground.</summary>
    private const float RunUp = 14f;

    [Theory]
    [InlineData(0, null, 24f, 0f, true)]
    [InlineData(0, null, 24f, 35f, true)]
    [InlineData(0, null, 24f, 50f, true)]
    [InlineData(1, null, 24f, 35f, true)]
    [InlineData(ThemeInfo.SNOW_INDEX, null, 24f, 0f, true)]
    [InlineData(0, "v.dirtbike", 24f, 0f, true)]
    [InlineData(ThemeInfo.SNOW_INDEX, "v.dirtbike", 24f, 0f, true)]
    [InlineData(0, null, SlowSpeed, 0f, false)]
    public void A_vehicle_driven_at_the_ridge_crashes_there_at_speed_and_not_rolling_up_slowly(int theme, string? vehicleId, float speed, float angle, bool crashes)
    {
        UseTheme(theme);
        var vehicle = StartFromTitle(23, vehicleId is null ? null : VehicleInfoSet.GetIndex(vehicleId));
        var body = vehicle.rBody!;
        var (from, along, crest) = NextOpenRidge(vehicle, angle);
        float reach = Vector3.Dot(crest - from, along);

        var (crashed, byTheHit, passed, highest) = WallApproach.Launch(vehicle, from, along, along, reach, 6f, crest.Y, speed, () => Runtime.Frame(Step));
        string at = $"crest at {crest}, {passed:F1} of {reach:F1} m, {highest:F1} m over the crest at the highest, car at {body.position}, moving {body.velocity}";
        output.WriteLine(at);
        if (!crashes)
        {
            // Brought below 10 m/s by the ridge, the stopped-vehicle rule may end the run; the hit does not.
            Assert.False(byTheHit, $"the slow car crashed on hitting the ridge: {at}");
            return;
        }
        Assert.True(byTheHit, !crashed ? $"the vehicle went on: {at}" : $"the vehicle stopped at the ridge, not crashed by the hit: {at}");
        // At the ridge: past its foot, short of its crest, and not thrown up over it.
        Assert.InRange(passed, reach - GroundEdge.RidgeCrest - GroundEdge.RidgeFoot - 4f, reach + 1f);
        Assert.True(highest < 1.5f, $"the vehicle was thrown up over the ridge: {at}");
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 4), $"no crash screen: {hud.currentScreen}");
    }

    /// <summary>A speed just over the stopped-vehicle rule's 10 m/s.</summary>
    private const float SlowSpeed = 10.5f;

    /// <summary>
    /// Carries the held vehicle down the road, high above it, until a plain section's ridge is laid well ahead with
    /// open ground before it at <see cref="Across"/>: a start on the ground <see cref="RunUp"/> m short of the ridge,
    /// the way to it and the crest's middle there.
    /// </summary>
    private static (Vector3 from, Vector3 along, Vector3 crest) NextOpenRidge(Vehicle vehicle, float angle)
    {
        var body = vehicle.rBody!;
        body.isKinematic = true;
        // A crown's sight collider meets no body: a car passes through it.
        int solids = ~(1 << GameLayers.Vehicle | 1 << GameLayers.Driver | 1 << GameLayers.Ground | 1 << GameLayers.CameraSight);
        for (int i = 0; i < 2000; i++)
        {
            // A section just laid is dressed over the frames after its lay: its props stand in the way only once that ends.
            if (WorldBuilder.instance!.sectionGenerating is not null)
            {
                Runtime.Frame(Step);
                continue;
            }
            (Vector3, Vector3, Vector3)? found = null;
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                // A section still being dressed may yet put a prop on the run-up.
                if (found is not null || s.reversed || s.generating) return;
                var shape = RoadSections.Shapes.FirstOrDefault(x => x.name == s.name);
                if (shape is null || shape.features != SectionFeatures.None) return;
                float z = GroundEdge.RidgeZ(shape);
                var (c1, r1) = shape.Frame(z / shape.length);
                var crest = s.transform.position + c1 + r1 * Across;
                // Turned out from the road's way by the angle, as a car steered off it meets the ridge.
                var way = Vector3.Transform(Vector3.Cross(r1, Vector3.UnitY), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
                var start = crest - way * RunUp;
                if (start.Z < body.position.Z + 60f) return;
                if (!Physics.Raycast(start + Vector3.UnitY * 30f, -Vector3.UnitY, out var ground, 60f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) return;
                if (!Physics.Raycast(crest + Vector3.UnitY * 30f, -Vector3.UnitY, out var top, 60f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) return;
                var from = ground.point + Vector3.UnitY * 0.7f;
                var along = Vector3.Normalize((crest - from) with { Y = 0f });
                // Nothing but the ridge in the way: no prop, fence or building on the run-up.
                if (Physics.SphereCast(from, 1.2f, along, out _, RunUp + 2f, solids, QueryTriggerInteraction.Ignore)) return;
                found = (from, along, top.point);
            });
            if (found is { } f) return f;
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            Runtime.Frame(Step);
        }
        throw new InvalidOperationException("no plain section with open ground before its ridge was laid in 16 km");
    }
}
