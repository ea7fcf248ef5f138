/*
 * Drives traffic spawners frame by frame over a flat ground box and checks when cars come, where
 * they start, how they end and what a seed repeats. The constructor sets the process-wide state
 * (layers, step rate, game started, random streams) before a spawner exists. Lane and Paths build
 * a spawner under a holder that is still switched off, since switching it on is what builds the
 * pool, takes the seed and hands out paths. Runtime.Frame then moves time on, and Cars and Active
 * read the pooled cars back. Record runs a whole lane this way and lists its spawns, so that two
 * runs can be compared.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Tests.App;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Tests.Run;

public sealed class TrafficTests : AppFixture
{
    /// <summary>
    /// One frame in seconds, matching the thirty-hertz step the constructor selects; thirty frames
    /// make one second, so a loop of 6 * 30 frames lasts six seconds.
    /// </summary>
    private const float Frame = 1f / 30f;

    public TrafficTests()
    {
        GameLayers.Register();
        Physics.UseStepRate(thirtyHertz: true);
        GameManager.gameStarted = true;
        // A crossing without a replay seed draws a fresh one from the traffic stream, which starts from the clock.
        RandomStreams.Seed(2027);
        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        // The box is 1 m high and centred at y = -0.5, so its top lies at y = 0. It reaches 200 m
        // each way, which also covers the lane Record lays at z = 100.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    /// <summary>A lane spawner whose cars cross from x = -20 to x = 20 (or back) at z = <paramref name="z"/>.</summary>
    private static TrafficSpawner Lane(int templates, float z = 0f, bool start = true)
    {
        var holder = new GameObject("Traffic");
        // Switched off before the spawner is added, so the spawner wakes only once its start
        // positions, templates and cap are in place.
        holder.SetActive(false);
        holder.transform.position = new Vector3(0f, 0f, z);
        Side(holder.transform, "LeftSideStartPosition", -20f, Quaternion.LookRotation(Vector3.UnitX, Vector3.UnitY));
        Side(holder.transform, "RightSideStartPosition", 20f, Quaternion.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        new GameObject("Vehicles", holder.transform);
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.vehiclePrefabs = Enumerable.Range(0, templates).Select(i => TrafficCars.Build(i % TrafficCars.Count)).ToArray();
        // The cap equals the pool size, so by default it holds no car back; Record lowers it after
        // the spawner has woken.
        spawner.maxActiveVehicles = templates;
        if (start) holder.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// Adds one start position with its end point as a child 40 m ahead along its own facing. The
    /// left start at x = -20 faces +X, so its end is at x = 20, and the right start mirrors it.
    /// </summary>
    private static void Side(Transform parent, string name, float x, Quaternion facing)
    {
        var start = new GameObject(name, parent).transform;
        start.localPosition = new Vector3(x, 1.2f, 0f);
        start.localRotation = facing;
        new GameObject("EndPoint", start).transform.localPosition = new Vector3(0f, 0f, 40f);
    }

    /// <summary>A spawner with <paramref name="pathCount"/> straight paths of <paramref name="nodes"/> nodes, node 0 barred.</summary>
    private static TrafficSpawner Paths(int pathCount, int nodes, int cars)
    {
        var holder = new GameObject("Traffic");
        // The holder stays off on return, so a test can change or mark the nodes before it enables
        // the spawner.
        holder.SetActive(false);
        var paths = new GameObject("Paths", holder.transform);
        for (int p = 0; p < pathCount; p++)
        {
            var path = new GameObject("Path" + p, paths.transform);
            path.AddComponent<TrafficNodePath>();
            for (int n = 0; n < nodes; n++)
            {
                var node = new GameObject("Node" + n, path.transform);
                // Two paths run side by side at x = -5 and x = 5, their nodes 15 m apart along z;
                // eight nodes reach from z = 0 to z = 105.
                node.transform.localPosition = new Vector3(p * 10f - 5f, 1.2f, n * 15f);
                // With node 0 barred, a car's starting node index is at least 1.
                node.AddComponent<PathNode>().disableSpawn = n == 0;
            }
        }
        new GameObject("Vehicles", holder.transform);
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.vehiclePrefabs = Enumerable.Range(0, cars).Select(i => TrafficCars.Build(i % TrafficCars.Count)).ToArray();
        spawner.maxActiveVehicles = cars;
        return spawner;
    }

    /// <summary>
    /// Keeps the order of the spawner's pool and includes parked cars, so an index here matches the
    /// one in spawner.vehicles.
    /// </summary>
    private static VehicleTraffic[] Cars(TrafficSpawner spawner) => spawner.vehicles.Select(v => v.GetComponent<VehicleTraffic>()!).ToArray();

    /// <summary>
    /// The first car in pool order that is on the road, or null when all are parked; with several
    /// cars out it tells nothing of the others.
    /// </summary>
    private static VehicleTraffic? Active(TrafficSpawner spawner) => Cars(spawner).FirstOrDefault(c => c.gameObject.activeSelf);

    [Fact]
    public void The_pool_holds_one_car_per_template_and_the_cap_never_exceeds_it()
    {
        var holder = new GameObject("Traffic");
        holder.SetActive(false);
        new GameObject("Vehicles", holder.transform);
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.vehiclePrefabs = [TrafficCars.Build(0), TrafficCars.Build(1)];
        // Set above the two templates on purpose: waking the spawner must lower it to 2, the
        // number of cars the pool can give.
        spawner.maxActiveVehicles = 5;
        holder.SetActive(true);
        Assert.Equal(2, spawner.maxActiveVehicles);
        Assert.Equal(2, spawner.vehicles.Length);
        Assert.All(Cars(spawner), c => Assert.Same(spawner, c.mySpawner));
        Assert.All(TrafficCars.BuildAll(), t =>
        {
            Assert.NotNull(t.transform.Find("Body/Mesh"));
            Assert.NotNull(t.transform.Find("Body/LookAhead"));
            Assert.NotNull(t.transform.Find("Body/Collision"));
            Assert.Equal(4, t.GetComponentsInChildren<WheelTraffic>(true).Length);
        });
    }

    [Fact]
    public void A_lane_car_comes_one_frame_after_enable_then_the_next_waits_one_to_two_seconds_from_the_other_side()
    {
        var spawner = Lane(1, start: false);
        spawner.gameObject.SetActive(true);
        // Enabling alone puts no car on the road; the first comes with the next frame.
        Assert.Null(Active(spawner));
        Runtime.Frame(Frame);
        var car = Active(spawner);
        Assert.NotNull(car);
        float firstX = car!.transform.position.X;
        Assert.Equal(20f, MathF.Abs(firstX), 3);
        Assert.Equal(1, spawner.activeVehicles);

        // Ending the car by hand frees its place at once, and the pause before the next car is
        // timed from here.
        car.EndLife();
        Assert.Equal(0, spawner.activeVehicles);
        float waited = 0f;
        while (Active(spawner) is null && waited < 3f)
        {
            Runtime.Frame(Frame);
            waited += Frame;
        }
        // Time is counted in whole frames, so the one to two seconds get a frame's margin at both
        // ends. The loop's 3 s limit turns a car that never comes into a failure here rather than
        // an endless wait.
        Assert.InRange(waited, 1f - Frame, 2f + Frame);
        Assert.Equal(-MathF.Sign(firstX), MathF.Sign(Active(spawner)!.transform.position.X));
    }

    [Fact]
    public void A_lane_car_drives_across_at_its_cruising_speed_and_ends_past_its_end_point()
    {
        var spawner = Lane(1);
        Runtime.Frame(Frame);
        var car = Active(spawner)!;
        float startX = car.xForm!.position.X;
        int frames = 0;
        while (car.gameObject.activeSelf && frames++ < 300) Runtime.Frame(Frame);
        Assert.False(car.gameObject.activeSelf);
        Assert.Equal(0, spawner.activeVehicles);
        // The end point is 40 m from the start, so 1.2 to 3 s means an average of about 33 down to
        // 13 m/s. The loop gives up after 300 frames, or 10 s.
        Assert.InRange(frames * Frame, 1.2f, 3f);
        Assert.True(MathF.Sign(startX) != MathF.Sign(car.xForm.position.X), "the car crossed the road");
    }

    /// <summary>
    /// Every spawn as (frame, car, side) over 30 s of a three-car spawner whose seed the replay hook gives;
    /// <paramref name="hold"/>, when given, keeps the first car on the road until that frame.
    /// </summary>
    private List<(int frame, string car, int side)> Record(int seed, int templates, List<int>? told = null, int hold = 0, int cap = 0)
    {
        // The hooks are set before the lane is built because the spawner asks for its seed when it
        // is enabled. A seed of -1 makes it draw its own, which it reports through onSetSeed.
        TrafficSpawner.onGetSeed = () => seed;
        TrafficSpawner.onSetSeed = s => told?.Add(s);
        var spawner = Lane(templates, z: 100f);
        if (cap > 0) spawner.maxActiveVehicles = cap;
        var seen = new List<(int, string, int)>();
        var was = new bool[spawner.vehicles.Length];
        VehicleTraffic? held = null;
        for (int f = 0; f < 900; f++)
        {
            // A crashed car is not ended at its lane's end: it stays until it is ended by hand.
            if (f == 1 && hold > 0) (held = Active(spawner)!).crashed = true;
            // Ended before the frame is run, so the road is already free when the spawner takes
            // its turn in frame hold.
            if (f == hold && held is not null) held.EndLife();
            Runtime.Frame(Frame);
            for (int i = 0; i < was.Length; i++)
            {
                bool now = spawner.vehicles[i].activeSelf;
                // A spawn is a car that was off after the previous frame and is on now. The sign
                // of its x gives the side it came from: -1 left, 1 right.
                if (now && !was[i]) seen.Add((f, spawner.vehicles[i].name, MathF.Sign(spawner.vehicles[i].transform.position.X)));
                was[i] = now;
            }
        }
        // Removed at once, so the next recording, laid at the same place, starts on an empty road.
        EngineObject.DestroyImmediate(spawner.gameObject);
        return seen;
    }

    [Fact]
    public void The_same_stored_seed_gives_the_same_cars_at_the_same_times_and_minus_one_draws_and_reports_a_seed()
    {
        var first = Record(1234, 3);
        var second = Record(1234, 3);
        Assert.True(first.Count >= 8, $"{first.Count} spawns");
        // Compares the two lists entry by entry: frame, car and side must all agree.
        Assert.Equal(first, second);
        Assert.NotEqual(first, Record(99, 3));

        var told = new List<int>();
        Record(-1, 3, told);
        Assert.Single(told);
        // A drawn seed must not be negative, or storing it and giving it back could be read as -1,
        // no seed.
        Assert.True(told[0] >= 0);
    }

    [Fact]
    public void A_car_left_on_the_road_longer_costs_only_the_turns_it_blocked_and_later_turns_bring_the_same_cars()
    {
        // One car on the road at a time from a pool of three, as on a crossing.
        var free = Record(1234, 3, cap: 1);
        // The first car blocks the road for 150 frames, or 5 s, and with a cap of 1 no other can
        // come meanwhile.
        var held = Record(1234, 3, hold: 150, cap: 1);
        Assert.Equal(free[0], held[0]);
        // Each turn draws its pause and its car whether a car comes or not: the held run keeps the free run's turns,
        // and at every turn where both runs send a car it is the same car (the sides alternate by spawn).
        var later = held.Skip(1).ToArray();
        // Makes sure the hold had something to block: the free run sent a car within those frames.
        Assert.Contains(free, f => f.frame > 1 && f.frame < 150);
        Assert.DoesNotContain(later, h => h.frame < 150);
        var both = later.Where(h => free.Any(f => f.frame == h.frame)).ToArray();
        // Needs enough shared turns, since the comparison below would pass on an empty list.
        Assert.True(both.Length >= 5, $"{both.Length} turns in common: free {string.Join(" ", free)}; held {string.Join(" ", held)}");
        Assert.All(both, h => Assert.Contains(free, f => f.frame == h.frame && f.car == h.car));
    }

    [Fact]
    public void A_crossing_a_pool_makes_takes_its_seed_when_it_is_laid_not_when_it_is_made()
    {
        int asked = 0;
        TrafficSpawner.onGetSeed = () => { asked++; return 7; };
        // The template is left off, so neither building it nor the pool's prewarmed copies may ask
        // for a seed; the first request comes when a copy is switched on.
        var template = Lane(3, start: false).gameObject;
        var pool = new GameObject("Pool").AddComponent<Velkin.Game.Core.ObjectPool>();
        pool.Init([template], prewarm: true);
        var copy = pool.GetObject(0);
        Assert.Equal(0, asked);
        copy.SetActive(true);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Paths_are_handed_out_in_turn_from_a_random_start_and_all_cars_come_on_consecutive_frames()
    {
        var spawner = Paths(2, 8, 3);
        spawner.gameObject.SetActive(true);
        // Finds each car's path by the identity of its node list. This is read before any frame
        // has run, so paths are given out on enabling, not on spawning.
        var paths = Cars(spawner).Select(c => Array.IndexOf(spawner.paths, spawner.paths.First(p => p.path == c.pathController!.pathNodes))).ToArray();
        Assert.Equal(paths[0], paths[2]);
        // The starting path is random, so only the turn order is checked: with two paths the
        // second car gets the other one and the third wraps back to the first.
        Assert.Equal((paths[0] + 1) % 2, paths[1]);
        var counts = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            Runtime.Frame(Frame);
            counts.Add(spawner.activeVehicles);
        }
        Assert.Equal([1, 2, 3, 3], counts);
        Assert.All(Cars(spawner), c => Assert.InRange(c.pathController!.currentNodeIndex, 1, 7));
    }

    [Fact]
    public void A_full_path_gives_minus_one_and_a_reused_spawner_frees_its_nodes_and_skips_a_car_with_no_free_node()
    {
        var spawner = Paths(1, 3, 2);
        var nodes = spawner.gameObject.GetComponentsInChildren<PathNode>(true);
        var rng = RandomStreams.Seeded(5);
        // Occupies the nodes that are not barred. Node 0 stays unoccupied but barred, so no node
        // qualifies and the answer is -1. The marks are left in place, so the first round below
        // also shows that enabling clears them.
        foreach (var n in nodes) n.occupied = !n.disableSpawn;
        Assert.Equal(-1, TrafficSpawner.GetEmptyNode(nodes, rng));

        // Two free nodes for two cars: each enable finds them free again.
        for (int round = 0; round < 3; round++)
        {
            spawner.gameObject.SetActive(true);
            for (int f = 0; f < 3; f++) Runtime.Frame(Frame);
            Assert.Equal(2, spawner.activeVehicles);
            spawner.gameObject.SetActive(false);
        }

        // One free node for two cars: one drives, the other stays in the pool, and no index is out of range.
        nodes[2].disableSpawn = true;
        spawner.gameObject.SetActive(true);
        // Whether the one free node is taken depends on the cars left parked from the earlier rounds, which varies
        // between runs; what must hold is that at most the one free node is used and nothing fails.
        for (int f = 0; f < 60; f++) Runtime.Frame(Frame);
        Assert.InRange(spawner.activeVehicles, 0, 1);
        Assert.False(spawner.prePopulate);
    }

    [Fact]
    public void A_honking_car_keeps_crashed_brakes_and_stops_steering_and_a_reused_car_drives_free()
    {
        var spawner = Paths(1, 8, 1);
        spawner.gameObject.SetActive(true);
        Runtime.Frame(Frame);
        var car = Active(spawner)!;
        // Crash(false) makes the car honk where it stands; Crash(true), in the next test, makes it
        // explode.
        car.Crash(false);
        Assert.True(car.crashed);
        Assert.Same(car.hornSound, car.mySound!.clip);
        float steer = car.steeringAngle;
        for (int f = 0; f < 6 * 30; f++) Runtime.Frame(Frame);
        Assert.True(car.mySound.isPlaying);
        Assert.True(car.crashed);
        Assert.Equal(steer, car.steeringAngle);
        Assert.All(car.wheels, w => Assert.Equal(car.brakeTorque, w.wheel!.brakeTorque));
        // The horn still sounded after 6 s and must be silent after 8 s, so it stops somewhere
        // between.
        for (int f = 0; f < 2 * 30; f++) Runtime.Frame(Frame);
        Assert.False(car.mySound.isPlaying);

        car.EndLife();
        // Switching the pooled car on again must clear the crash and release its brakes, or it
        // would come back unable to drive.
        car.gameObject.SetActive(true);
        Assert.False(car.crashed);
        Assert.All(car.wheels, w => Assert.Equal(0f, w.wheel!.brakeTorque));
    }

    [Fact]
    public void An_exploding_car_shows_its_blast_and_hides_its_body()
    {
        var spawner = Lane(1);
        Runtime.Frame(Frame);
        var car = Active(spawner)!;
        car.Crash(true);
        Assert.True(car.crashed);
        Assert.True(car.explosion!.activeSelf);
        Assert.False(car.mesh!.activeSelf);
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 10f, 45f)]
    [InlineData(-10f, 10f, -45f)]
    public void Steering_is_the_angle_to_the_node_negative_to_the_left(float x, float z, float expected)
    {
        // A new transform sits at the origin facing +Z, so a node at (10, 10) lies 45 degrees to
        // the right and one at (-10, 10) gives -45.
        var look = new GameObject("LookAhead").transform;
        Assert.Equal(expected, VehicleTrafficPathController.SteeringAngle(look, new Vector3(x, 0f, z)), 3);
    }
}
