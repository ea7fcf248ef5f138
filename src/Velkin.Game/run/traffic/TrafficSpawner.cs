using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Run.Traffic;

/// <summary>
/// A road section's traffic: one pooled car per template, sent across the road between two lane start points
/// in turn, or along the section's node paths, with its draws seeded through the replay hooks. The pauses and
/// the car picks come from streams of their own, drawn at every turn whether a car comes or not, so a car that
/// leaves the road a little earlier or later in a re-run cannot shift the crossing's later draws.
/// </summary>
public class TrafficSpawner : Behaviour
{
    public int maxActiveVehicles = 1;
    public int activeVehicles;
    public float minSpawnDelay = 1f, maxSpawnDelay = 2f;
    public TrafficNodePath[] paths = [];
    public GameObject[] vehiclePrefabs = [];
    [NotCloned] public GameObject[] vehicles = [];
    public Transform? leftSidePos, rightSidePos;
    public Transform? vehiclesParent;
    public Vector3 leftSideEndPoint, rightSideEndPoint;
    public bool justEnabled, spawning, usingPaths, prePopulate, firstFrameDelayed;
    public bool leftSide = true;
    public bool bNoReplayRecording;

    /// <summary>Replay hook: the seed to use, -1 for a fresh one.</summary>
    public static Func<int>? onGetSeed;
    /// <summary>Replay hook told a freshly drawn seed.</summary>
    public static Action<int>? onSetSeed;

    [NotCloned] public RandomSource? rng;
    [NotCloned] private RandomSource? pauses, picks;
    public int pathIndex;
    [NotCloned] private Coroutine? routine;

    protected override void Awake()
    {
        leftSidePos = transform.Find("LeftSideStartPosition");
        rightSidePos = transform.Find("RightSideStartPosition");
        vehiclesParent = transform.Find("Vehicles") ?? transform;
        if (leftSidePos?.Find("EndPoint") is { } leftEnd) leftSideEndPoint = leftEnd.position;
        if (rightSidePos?.Find("EndPoint") is { } rightEnd) rightSideEndPoint = rightEnd.position;
        maxActiveVehicles = Math.Min(maxActiveVehicles, vehiclePrefabs.Length);
        if (transform.Find("Paths") is { } pathRoot)
        {
            paths = pathRoot.GetComponentsInChildren<TrafficNodePath>(true);
            foreach (var path in paths) path.Refresh();
        }
        CreatePool();
    }

    public void CreatePool()
    {
        vehicles = new GameObject[vehiclePrefabs.Length];
        for (int i = 0; i < vehiclePrefabs.Length; i++)
        {
            var car = EngineObject.Instantiate(vehiclePrefabs[i], Vector3.Zero, Quaternion.Identity);
            car.transform.SetParent(vehiclesParent, true);
            car.SetActive(false);
            if (car.GetComponent<VehicleTraffic>() is { } traffic) traffic.mySpawner = this;
            vehicles[i] = car;
        }
    }

    protected override void OnEnable()
    {
        // A pool's wake-up of a fresh section is no use of the crossing: it must not take one of a record's seeds.
        if (ObjectPool.wakingUp) return;
        int seed = SpawnSeed();
        rng = RandomStreams.Seeded(seed);
        pauses = RandomStreams.Seeded(RandomStreams.StreamSeed(seed, 1));
        picks = RandomStreams.Seeded(RandomStreams.StreamSeed(seed, 2));
        leftSide = rng.NextDouble() >= 0.5;
        foreach (var car in vehicles) car.SetActive(false);
        activeVehicles = 0;
        justEnabled = spawning = true;
        firstFrameDelayed = false;
        ResetNodeStates();
        if (paths.Length > 0)
        {
            usingPaths = true;
            justEnabled = false;
            pathIndex = rng.Next(0, paths.Length);
            foreach (var car in vehicles)
            {
                if (car.GetComponent<VehicleTraffic>() is not { } traffic || traffic.pathController is not { } controller) continue;
                traffic.usingPath = true;
                controller.pathNodes = GetNextPath();
                controller.currentNodeIndex = controller.GetEmptyNode(rng);
                controller.startNodePreset = true;
            }
            prePopulate = true;
        }
        routine = StartCoroutine(Spawn());
        RunSignals.gameOverScreenDisplayed += ResetNodeStates;
    }

    protected override void OnDisable()
    {
        RunSignals.gameOverScreenDisplayed -= ResetNodeStates;
        spawning = false;
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    private int SpawnSeed()
    {
        if (onGetSeed is not { } get || bNoReplayRecording) return RandomStreams.FreshSeed(RandomStream.Traffic);
        int seed = get();
        if (seed != -1) return seed;
        int fresh = RandomStreams.FreshSeed(RandomStream.Traffic);
        onSetSeed?.Invoke(fresh);
        return fresh;
    }

    private IEnumerator Spawn()
    {
        if (!firstFrameDelayed)
        {
            firstFrameDelayed = true;
            yield return null;
        }
        while (spawning)
        {
            if (!justEnabled && !prePopulate)
                yield return new WaitForSeconds(minSpawnDelay + (maxSpawnDelay - minSpawnDelay) * (float)pauses!.NextDouble());
            justEnabled = false;
            int pick = picks!.Next(0, vehicles.Length);
            if (activeVehicles < maxActiveVehicles) SpawnOne(pick);
            else if (!prePopulate) continue;
            if (prePopulate) yield return null;
        }
    }

    private void SpawnOne(int start)
    {
        int count = vehicles.Length;
        GameObject? car = null;
        for (int k = 0; k < count && car is null; k++)
            if (!vehicles[(start + k) % count].activeSelf) car = vehicles[(start + k) % count];
        if (car is null || car.GetComponent<VehicleTraffic>() is not { } traffic) return;
        if (traffic.usingPath && traffic.pathController is { } controller)
        {
            if (!prePopulate)
            {
                controller.pathNodes = GetNextPath();
                controller.currentNodeIndex = controller.GetEmptyNode(rng!);
                controller.startNodePreset = true;
            }
            if (controller.currentNodeIndex < 1 || controller.pathNodes.Length == 0)
            {
                // No free start node on this path: the car stays in the pool rather than being placed off the path.
                if (prePopulate) EndPrePopulation(++skipped);
                return;
            }
            var from = controller.pathNodes[controller.startNodePreset ? controller.currentNodeIndex - 1 : 0];
            car.transform.SetPositionAndRotation(from.transform.position, from.transform.rotation);
            traffic.startVelocity = from.targetVelocity;
        }
        else
        {
            var point = leftSide ? leftSidePos : rightSidePos;
            if (point is null) return;
            // The end is read where the section stands now: a pooled section is moved after it was created.
            traffic.endPointXForm = point.Find("EndPoint");
            traffic.endPoint = traffic.endPointXForm?.position ?? (leftSide ? leftSideEndPoint : rightSideEndPoint);
            leftSide = !leftSide;
            car.transform.SetPositionAndRotation(point.position, point.rotation);
        }
        car.SetActive(true);
        activeVehicles++;
        if (prePopulate) EndPrePopulation(skipped);
    }

    [NotCloned] private int skipped;

    private void EndPrePopulation(int skippedCars)
    {
        if (activeVehicles + skippedCars < maxActiveVehicles) return;
        prePopulate = false;
        skipped = 0;
    }

    public PathNode[] GetNextPath()
    {
        if (paths.Length == 0) return [];
        var nodes = paths[pathIndex].path;
        pathIndex = (pathIndex + 1) % paths.Length;
        return nodes;
    }

    /// <summary>Ends a car whose body reached an end: back into the pool.</summary>
    public void EndTriggerReached(GameObject vehicle)
    {
        var root = vehicle.transform.parent;
        if (root is null || !root.gameObject.activeSelf) return;
        root.gameObject.SetActive(false);
        activeVehicles = Math.Max(0, activeVehicles - 1);
    }

    public void StopSpawning()
    {
        spawning = false;
        ResetNodeStates();
    }

    public void ResetNodeStates()
    {
        foreach (var path in paths)
            foreach (var node in path.path) node.occupied = false;
    }

    /// <summary>A free start node from a random place on, marked taken; -1 when every node is taken or barred.</summary>
    public static int GetEmptyNode(PathNode[] nodes, RandomSource rng)
    {
        if (nodes.Length == 0) return -1;
        int start = rng.Next(0, nodes.Length);
        for (int k = 0; k < nodes.Length; k++)
        {
            var node = nodes[(start + k) % nodes.Length];
            if (node.disableSpawn || node.occupied) continue;
            node.occupied = true;
            return (start + k) % nodes.Length;
        }
        return -1;
    }

    static TrafficSpawner() => ProcessState.Register(typeof(TrafficSpawner), ResetStatics);

    private static void ResetStatics()
    {
        onGetSeed = null;
        onSetSeed = null;
    }
}
