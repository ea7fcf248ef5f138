/*
 * Moves a kinematic sedan by hand along 5 km of generated road, weaving across the lanes, and
 * counts what it meets. Each frame places the vehicle on the ground below it, steps the runtime,
 * then scans the scene and the section pool for broken props, throws and crows. Object counts
 * taken at half way are compared with those at the end, which shows whether pooled objects keep
 * piling up. RoadCentreX and WorldSectionAt supply the centre line that the weave swings about.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Road;

/// <summary>Five kilometres of generated road with its breakables, throwers and crows met by a player's vehicle.</summary>
public sealed class HazardDriveTests : RoadFixture
{
    public HazardDriveTests()
    {
        // The seed callbacks and the tree count are static and could carry over from another test,
        // so they are cleared before the road is built.
        TrafficSpawner.onGetSeed = null;
        TrafficSpawner.onSetSeed = null;
        RandomStreams.Seed(47);
        GameData.treesHit = 0;
    }

    public override void Dispose()
    {
        ThemeInfo.SetTheme(0);
        base.Dispose();
    }

    /// <summary>
    /// Appending the pool covers it where it is not among the active scene's roots, and Distinct
    /// keeps it from being counted twice where it is.
    /// </summary>
    private static IEnumerable<GameObject> Roots() =>
        SceneManager.GetActiveScene().GetRootGameObjects().Append(WorldBuilder.sectionsPool!.gameObject).Distinct();

    /// <summary>
    /// Inactive objects are included, so idle pooled ones count as well as those in use.
    /// </summary>
    private static int Count<T>() where T : class => Roots().Sum(r => r.GetComponentsInChildren<T>(true).Length);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Five_kilometres_through_the_roadside_hazards_run_without_fault_and_nothing_piles_up(int theme)
    {
        ThemeInfo.SetTheme(theme);
        var (_, marker) = StartRoad(seed: 49);
        DestructibleTests.Effects();
        HazardTemplates.AddScenePools(null);
        var vehicle = VehicleRig.Spawn("Vehicle_Sedan", marker.position);
        var body = vehicle.rBody!;
        // Kinematic, so that physics does not move the body against the positions set by hand
        // below.
        body.isKinematic = true;
        GameManager.gameStarted = true;
        vehicle.GameStarted();

        const float speed = 40f, step = 1f / 30f;
        float start = vehicle.transform.position.Z, travelled = 0f;
        // -1 marks the half-way counts as not taken yet, since zero snowballs is a valid count.
        int broken = 0, throws = 0, crowsFlown = 0, halfwayProps = -1, halfwaySnowballs = -1, maxCrows = 0;
        var thrownAt = new Dictionary<ThrowingHazardProp, float>();
        var crowPool = CrowSpawner.instance!.GetComponent<ObjectPool>()!;
        var seenBroken = new HashSet<DestructibleRoot>();
        while (travelled < 5000f)
        {
            var p = vehicle.transform.position;
            // Weave across the lanes so the shoulders' breakables are met, riding on whatever ground is below.
            float x = MathF.Sin(travelled / 90f) * 3.6f + RoadCentreX(p);
            // Casts from 4 m above the present height at the next position, about 1.33 m further
            // on, against the ground layer alone. If nothing is hit the height stays as it was.
            float y = Physics.Raycast(new Vector3(x, p.Y + 4f, p.Z + speed * step), -Vector3.UnitY, out var hit, 30f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)
                ? hit.point.Y + 0.2f : p.Y;
            vehicle.transform.position = new Vector3(x, y, p.Z + speed * step);
            body.velocity = new Vector3(0f, 0f, speed);
            marker.position = vehicle.transform.position;
            Runtime.Frame(step);
            // Measured along Z alone, so the sideways weave adds nothing to the distance.
            travelled = vehicle.transform.position.Z - start;

            foreach (var root in Roots().SelectMany(r => r.GetComponentsInChildren<DestructibleRoot>(true)))
                if (!root.gameObject.activeSelf && root.transform.parent?.GetComponent<RandomProp>() is not null && seenBroken.Add(root)) broken++;
            foreach (var thrower in Roots().SelectMany(r => r.GetComponentsInChildren<ThrowingHazardProp>()))
            {
                // A throw shows as a change in lastThrow since the previous frame; a thrower seen
                // for the first time counts if its lastThrow is already above zero.
                if (thrower.lastThrow > 0f && (!thrownAt.TryGetValue(thrower, out float last) || last != thrower.lastThrow)) throws++;
                thrownAt[thrower] = thrower.lastThrow;
            }
            // This is the largest number of crows out at once, not the total flown; adding the
            // idle ones below gives the number the pool holds.
            crowsFlown = Math.Max(crowsFlown, crowPool.CheckedOut(0));
            maxCrows = Math.Max(maxCrows, crowPool.CheckedOut(0) + crowPool.IdleCount(0));
            if (halfwayProps < 0 && travelled >= 2500f)
            {
                // Sampled once. With 100 props here, the end may show at most 100 + 25 + 8 = 133.
                halfwayProps = Count<DestructibleProp>();
                halfwaySnowballs = Count<ThrowingHazardPropProjectile>();
            }
            // Pooled props come back whole: a broken one seen again on a new section is active.
            foreach (var seen in seenBroken.ToArray())
                if (seen && seen.gameObject.activeSelf) seenBroken.Remove(seen);
        }

        Assert.True(broken >= 3, $"{broken} breakables broken");
        Assert.True(crowsFlown >= 1, "no crow flew up");
        Assert.True(maxCrows <= CrowSpawner.instance.prewarmCount + 3, $"{maxCrows} crows made");
        if (theme == 2) Assert.True(throws >= 1, "no snowball thrown");
        // Props and snowballs exist only as the pools of what the road has laid so far: the count stops growing.
        Assert.InRange(Count<DestructibleProp>(), 1, halfwayProps + halfwayProps / 4 + 8);
        Assert.InRange(Count<ThrowingHazardPropProjectile>(), 0, halfwaySnowballs + 6);
    }

    // The road's centre at the vehicle: the middle of the deck found across a wide cast below it.
    private static float RoadCentreX(Vector3 p)
    {
        // Off the known sections the vehicle's own X stands in for the centre.
        var section = WorldSectionAt(p.Z);
        if (section is null) return p.X;
        var start = section.transform.Find(WorldSection.StartPointName)!.position;
        var end = section.transform.Find(WorldSection.EndPointName)!.position;
        float along = end.Z - start.Z;
        // A reversed section has a negative length along Z, but the signs cancel: from 100 to 60,
        // a vehicle at 90 gives -10 / -40 = 0.25, which the smooth step turns into about 0.156.
        // Lengths under 1 m use the start, to avoid dividing by almost zero.
        float t = MathF.Abs(along) < 1f ? 0f : Math.Clamp((p.Z - start.Z) / along, 0f, 1f);
        // Bends ease across with a smooth step, as the section shapes do.
        float s = t * t * (3f - 2f * t);
        return start.X + (end.X - start.X) * s;
    }

    private static WorldSection? WorldSectionAt(float z)
    {
        WorldSection? found = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
        {
            var a = s.transform.Find(WorldSection.StartPointName)!.position.Z;
            var b = s.transform.Find(WorldSection.EndPointName)!.position.Z;
            // Min and Max allow for sections whose start lies beyond their end. Both ends are
            // inclusive, so at a shared joint the section visited last wins.
            if (z >= MathF.Min(a, b) && z <= MathF.Max(a, b)) found = s;
        });
        return found;
    }
}
