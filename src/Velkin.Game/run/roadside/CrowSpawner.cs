using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Run.Roadside;

/// <summary>The scene's flying crows: pooled, and a lone crow at most once per 1 to 5 seconds.</summary>
public class CrowSpawner : Behaviour
{
    public const string CrowName = "Crow";

    public static CrowSpawner? instance;

    public ObjectPool? crowPool;
    public float minSpawnDelayRate = 1f;
    public float maxSpawnDelayRate = 5f;
    public float nextCrowTime;

    /// <summary>
    /// The crows' draws: looks only, so they come from the cosmetic stream and leave the engine's shared source,
    /// whose order a replayed run must meet again, untouched.
    /// </summary>
    [NotCloned] public RandomSource random = RandomStreams.Fresh(RandomStream.Cosmetic);

    protected override void Awake() => instance = this;

    /// <summary>Crows made when the scene starts, so none is built mid-run.</summary>
    public int prewarmCount = 9;

    protected override void Start()
    {
        crowPool = GetComponent<ObjectPool>();
        if (crowPool is null || crowPool.GetObjectIndex(CrowName) < 0) return;
        var made = new List<GameObject>();
        for (int i = 0; i < prewarmCount; i++) made.Add(crowPool.GetObject(crowPool.GetObjectIndex(CrowName)));
        foreach (var crow in made) crowPool.ReleaseObject(crow);
        // Making them woke each one; the cawing order starts with the first crow that flies.
        Crow.cawIndex = 0;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SpawnCrowImmediate(Vector3 position)
    {
        var pool = crowPool ??= GetComponent<ObjectPool>();
        if (pool?.GetObject(CrowName) is not { } crow) return;
        crow.transform.position = position;
        crow.SetActive(true);
        nextCrowTime = Time.time + random.Range(minSpawnDelayRate, maxSpawnDelayRate);
    }

    public void SpawnCrow(Vector3 position)
    {
        if (Time.time < nextCrowTime) return;
        SpawnCrowImmediate(position);
    }

    public void ReleaseCrow(GameObject crow)
    {
        if (crowPool is { } pool && pool) pool.ReleaseObject(crow);
        else crow.SetActive(false);
    }

    static CrowSpawner() => ProcessState.Register(typeof(CrowSpawner), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
