using Velkin.Game.Base;

namespace Velkin.Game.Core;

/// <summary>
/// Idle instances of several templates, one stack per template, handed out by template index or name.
/// Idle instances are inactive children of the pool's object; handed-out ones sit at the scene root.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public GameObject[] objects = Array.Empty<GameObject>();
    private Dictionary<string, int> indexLookup = new();
    private Stack<GameObject>[] pool = Array.Empty<Stack<GameObject>>();
    private int[] checkoutCount = Array.Empty<int>();
    // Idle instances of all stacks: a second release of one would put it on its stack twice and hand it out twice.
    private HashSet<GameObject> idle = new();
    private bool initialised;

    protected override void Awake()
    {
        if (objects.Length > 0 && !initialised) Init(objects, false);
    }

    public void Init(GameObject[] objectArray, bool prewarm)
    {
        objects = objectArray;
        pool = new Stack<GameObject>[objectArray.Length];
        for (int i = 0; i < pool.Length; i++) pool[i] = new Stack<GameObject>();
        indexLookup = new Dictionary<string, int>();
        idle = new HashSet<GameObject>();
        for (int i = 0; i < objectArray.Length; i++)
        {
            if (!indexLookup.TryAdd(objectArray[i].name, i))
                throw new ArgumentException($"ObjectPool.Init: two templates are named '{objectArray[i].name}'");
        }
        checkoutCount = new int[objectArray.Length];
        initialised = true;
        if (!prewarm) return;
        for (int i = 0; i < objectArray.Length; i++) ReleaseObject(GetObject(i));
    }

    public void Init(GameObject[][] objectArrays, bool prewarm) => Init(objectArrays.SelectMany(a => a).ToArray(), prewarm);

    public int GetObjectIndex(string objectName) => indexLookup.TryGetValue(objectName, out int index) ? index : -1;

    /// <summary>
    /// True while a fresh copy goes through its wake-up cycle: it is not in use yet, so what a component does
    /// for its use (such as taking a recorded seed) must wait for its real activation.
    /// </summary>
    public static bool wakingUp { get; private set; }

    public int templateCount => objects.Length;

    public int CheckedOut(int index) => checkoutCount[index];

    public int IdleCount(int index) => pool[index].Count;

    /// <summary>An inactive instance of the template; the caller places and activates it.</summary>
    public GameObject GetObject(int index)
    {
        if (index < 0 || index >= pool.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"ObjectPool.GetObject: template index {index} is outside 0..{pool.Length - 1}");
        // A copy released here and then destroyed with the scene it stood in is dropped, not handed out.
        while (pool[index].Count > 0 && !pool[index].Peek()) idle.Remove(pool[index].Pop());
        GameObject instance;
        if (pool[index].Count == 0)
        {
            // A wake-up cycle now (the copy of an active template wakes as it is made), so the copy's
            // creation-time set-up runs before it is first handed out. Its static meshes build no collision
            // trees for it: the copy stands where the template stands, never where it is handed out to.
            wakingUp = true;
            Physics.BeginDeferringMeshTrees();
            try
            {
                instance = Instantiate(objects[index]);
                instance.name = objects[index].name;
                instance.SetActive(true);
                instance.SetActive(false);
            }
            finally
            {
                Physics.EndDeferringMeshTrees();
                wakingUp = false;
            }
        }
        else
        {
            instance = pool[index].Pop();
            idle.Remove(instance);
            instance.transform.SetParent(null, false);
        }
        checkoutCount[index]++;
        return instance;
    }

    public GameObject? GetObject(string objectName)
    {
        int index = GetObjectIndex(objectName);
        return index < 0 ? null : GetObject(index);
    }

    public void ReleaseObject(GameObject obj)
    {
        if (idle.Contains(obj))
        {
            Debug.LogWarning($"ObjectPool.ReleaseObject: '{obj.name}' is already idle; the second release is ignored");
            return;
        }
        if (obj.activeSelf) obj.SetActive(false);
        obj.transform.SetParent(transform, false);
        int index = GetObjectIndex(obj.name);
        if (index < 0)
            throw new ArgumentException($"ObjectPool.ReleaseObject: '{obj.name}' is not a template of this pool");
        pool[index].Push(obj);
        idle.Add(obj);
        checkoutCount[index]--;
    }

    /// <summary>Idle plus handed-out instances per template; the system writes no log, so nothing is output.</summary>
    public void LogCounts(string label)
    {
        for (int i = 0; i < pool.Length; i++) _ = (pool[i].Count + checkoutCount[i]).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static ObjectPool() => ProcessState.Register(typeof(ObjectPool), ResetStatics);

    private static void ResetStatics()
    {
        wakingUp = false;
    }
}
