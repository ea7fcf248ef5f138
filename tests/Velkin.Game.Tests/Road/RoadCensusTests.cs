using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Tests.Run;
using Xunit.Abstractions;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// What five kilometres of the road a run lays carry, per theme: the run is started in the game scene and its
/// car is carried down the road's centre, and every animal, field, house, car, mover, zone and hazard that comes
/// into play is counted once per appearance. Pickups are not: a carried ghost car measures no distance and takes
/// nothing, so each kind would come once; what a driven car meets is in the autopilot's runs and the component census.
/// </summary>
[Collection("Runtime")]
public sealed class RoadCensusTests : RunFixture
{
    private readonly ITestOutputHelper output;

    public RoadCensusTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Movers and trigger zones, by type name, so that kinds added later show up as they are placed.</summary>
    private static readonly string[] Movers =
        ["Rotator", "OscillatingMover", "Lookat", "TwistRotate", "ScalingLengthLookAt", "CameraFacingQuad", "OrthoGraphicQuadScale"];

    private static readonly string[] Zones =
    [
        "TriggerZone", "CrashCamZone", "CliffCamZone", "WaterZone", "LoopStickingVolume", "Teleport", "FlipCarTrigger",
        "CrashTrigger", "MessageTrigger", "TriggerEnable", "CrowTrigger", "TrafficEndTrigger", "DisableCollisionWithOther",
        "DisableCollidersOnShieldActive",
    ];

    private sealed class Census
    {
        public readonly Dictionary<string, int> counts = new();
        private readonly Dictionary<string, HashSet<object>> live = new();

        public int this[string key] => counts.GetValueOrDefault(key);

        public void Add(string key, int n = 1) => counts[key] = counts.GetValueOrDefault(key) + n;

        /// <summary>Counts each object of <paramref name="now"/> that was not in play at the last look.</summary>
        public void Appearances(string key, IEnumerable<object> now)
        {
            var set = now.ToHashSet();
            var before = live.GetValueOrDefault(key) ?? [];
            Add(key, set.Count(o => !before.Contains(o)));
            live[key] = set;
        }
    }

    [Theory]
    [InlineData(ThemeInfo.NEVADA_INDEX)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Five_kilometres_of_a_run_carry_animals_farms_path_traffic_and_the_rest_in_every_theme(int theme)
    {
        RandomStreams.Seed(49);
        SceneCatalog.RegisterAll();
        GameData.Load();
        ThemeInfo.SetThemePreference(theme);
        ThemeInfo.SetTheme(theme);
        GameManager.ConfigureNextScene(true);
        SceneManager.LoadSceneNow(SceneCatalog.Game);
        Runtime.Frame(Step);
        var gm = GameManager.instance!;
        Assert.Equal(theme, ThemeInfo.currentIndex);
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Assert.True(GameManager.gameStarted);
        var vehicle = gm.playerVehicle!;
        var body = vehicle.rBody!;
        body.isKinematic = true;
        // Carried through, the car meets everything but ends nothing: a charge still runs to its hit.
        vehicle.bGhost = true;

        var census = new Census();
        var animals = new Dictionary<AnimalHazard, (bool charged, bool fled, bool noticed)>();
        // At the car's cruising speed, as a player drives the road.
        const float speed = Vehicle.maxVelocityCutoff, step = 1f / 30f;
        var car = vehicle.transform;
        float start = car.position.Z;
        int frame = 0;
        while (car.position.Z - start < 5000f)
        {
            var p = car.position;
            float z = p.Z + speed * step, x = RoadCentreX(z);
            // On whatever ground is below: under the loop's top, over the chasm at the height it had.
            float y = Physics.Raycast(new Vector3(x, p.Y + 4f, z), -Vector3.UnitY, out var hit, 30f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)
                ? hit.point.Y + 0.2f : p.Y;
            car.position = new Vector3(x, y, z);
            body.velocity = new Vector3(0f, 0f, speed);
            Runtime.Frame(step);
            Assert.False(vehicle.crashed, $"the carried car crashed at {car.position.Z - start:F0} m");

            foreach (var a in EngineObject.FindObjectsOfType<AnimalHazard>())
            {
                var seen = animals.GetValueOrDefault(a);
                animals[a] = (seen.charged | a.isCharging | a.hitStarted, seen.fled | a.isFleeing, seen.noticed | !a.isPatrolling);
            }
            if (frame++ % 5 != 0) continue;

            static T[] Live<T>() where T : class => EngineObject.FindObjectsOfType<T>();
            // A section handed back is often laid again within a look: each laying has its own generator.
            foreach (var group in Live<WorldSection>().Where(w => w.rng is not null).GroupBy(w => w.name.Replace("(Clone)", "")))
                census.Appearances("section " + group.Key, group.Select(w => (object)w.rng!));
            census.Appearances("fields", Live<RandomPropField>().Where(f => f.props.Length > 0).Select(f => (object)f.props));
            census.Appearances("field props", Live<RandomPropField>().SelectMany(f => f.props.Where(o => o && o.activeInHierarchy).Select(o => Laid(f, o))));
            census.Appearances("houses", Live<RuleProp>().Where(r => r.axiom == "Building" && r.prop is { } house && house && house.activeInHierarchy).Select(r => Laid(r, r)));
            census.Appearances("yards", Live<RandomProp>().Where(r => r.axiom == "Yard" && r.transform.childCount > 0).Select(y => Laid(y, y)));
            var cars = Live<VehicleTraffic>();
            census.Appearances("lane cars", cars.Where(c => !c.usingPath));
            census.Appearances("path cars", cars.Where(c => c.usingPath));
            foreach (var group in Live<Behaviour>().GroupBy(b => b.GetType().Name))
                if (Movers.Contains(group.Key)) census.Appearances("mover " + group.Key, group.Select(b => Laid(b, b)));
                else if (Zones.Contains(group.Key)) census.Appearances("zone " + group.Key, group.Select(b => Laid(b, b)));
            census.Appearances("breakables", Live<DestructibleRoot>().Where(d => d.transform.parent?.GetComponent<RandomProp>() is not null).Select(d => Laid(d, d)));
            census.Appearances("throwers", Live<ThrowingHazardProp>().Select(t => Laid(t, t)));
            census.Appearances("crow perches", Live<CrowTrigger>().Select(c => Laid(c, c)));
        }
        census.Add("animals", animals.Count);
        census.Add("animals charged", animals.Count(a => a.Value.charged));
        census.Add("animals fled", animals.Count(a => a.Value.fled));
        census.Add("animals that noticed the car", animals.Count(a => a.Value.noticed));

        output.WriteLine($"theme {theme} ({ThemeInfo.current?.name}), 5 km:");
        foreach (var (key, n) in census.counts.OrderBy(k => k.Key, StringComparer.Ordinal)) output.WriteLine($"  {key,-40} {n,6}");

        // About one section in three is an open straight with its farm, and one farm in three has its bull.
        Assert.True(census["animals"] >= 2, $"{census["animals"]} animals");
        // A bull charges an unprotected car and flees one with armour, machine guns, missiles or a shield running.
        Assert.True(census["animals charged"] + census["animals fled"] >= 1, "no animal reacted to the car");
        Assert.True(census["houses"] >= 5, $"{census["houses"]} houses");
        Assert.True(census["yards"] >= 5, $"{census["yards"]} yards");
        Assert.True(census["fields"] >= 10, $"{census["fields"]} fields");
        Assert.True(census["path cars"] >= 5, $"{census["path cars"]} path cars");
        Assert.True(census["lane cars"] >= 2, $"{census["lane cars"]} lane cars");
        Assert.True(census["zone TrafficEndTrigger"] >= 2);
        Assert.True(census["zone CrashCamZone"] >= 1, "no bridge shot on the laid road");
    }

    /// <summary>An object as laid with its section this time: the same pooled object laid again counts again.</summary>
    private static object Laid(Component holder, object what) => (holder.GetComponentInParent<WorldSection>()?.rng, what);

    /// <summary>The road's centreline at <paramref name="z"/>: across each section's bends by the sections' smooth step.</summary>
    private static float RoadCentreX(float z)
    {
        WorldSection? found = null;
        WorldBuilder.instance?.ForEachActiveSection(s =>
        {
            var a = s.transform.Find(WorldSection.StartPointName)!.position.Z;
            var b = s.transform.Find(WorldSection.EndPointName)!.position.Z;
            if (z >= MathF.Min(a, b) && z <= MathF.Max(a, b)) found = s;
        });
        if (found is null) return 0f;
        var start = found.transform.Find(WorldSection.StartPointName)!.position;
        var end = found.transform.Find(WorldSection.EndPointName)!.position;
        float t = Math.Clamp((z - start.Z) / (end.Z - start.Z), 0f, 1f);
        return start.X + (end.X - start.X) * t * t * (3f - 2f * t);
    }
}
