using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>
/// The game scene's solid pieces of broken props: a fixed number of piece sets per kind made at creation and
/// handed out in cyclic order (the oldest set is taken back up if it still lies somewhere). A thrown set tumbles
/// to rest on the ground and is put away once it has lain <see cref="restSeconds"/> and is out of the camera's
/// near view, well before the road under it is re-used.
/// </summary>
public sealed class DebrisPool : Behaviour
{
    public static DebrisPool? instance;

    /// <summary>One template per kind (at kind - 1): a root whose children are the pieces, posed as they sit in the whole prop.</summary>
    public GameObject?[] templates = [];
    public int setsPerKind = 3;
    public float restSeconds = 10f;
    public float farDistance = 40f;
    /// <summary>How much of the breaking velocity the pieces take: heavier than splinters, they lag behind.</summary>
    public float carry = 0.6f;
    /// <summary>Outward and random spread of the pieces, and their spin.</summary>
    public float spread = 2.5f, spin = 8f;

    private sealed class Set(GameObject root, Rigidbody[] pieces, Vector3[] positions, Quaternion[] rotations)
    {
        public readonly GameObject root = root;
        public readonly Rigidbody[] pieces = pieces;
        public readonly Vector3[] positions = positions;
        public readonly Quaternion[] rotations = rotations;
        public float thrownAt;
    }

    private Set[][] pools = [];
    private int[] next = [];

    protected override void Awake()
    {
        instance = this;
        pools = new Set[templates.Length][];
        next = new int[templates.Length];
        for (int k = 0; k < templates.Length; k++)
        {
            var sets = new List<Set>();
            for (int i = 0; templates[k] is { } template && i < setsPerKind; i++)
            {
                var made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, transform);
                made.SetActive(false);
                var pieces = made.GetComponentsInChildren<Rigidbody>(true);
                // Plain loops: the queries over the pieces' placements compiled about 15 methods at the title's build.
                var positions = new Vector3[pieces.Length];
                var rotations = new Quaternion[pieces.Length];
                for (int j = 0; j < pieces.Length; j++)
                {
                    positions[j] = pieces[j].transform.localPosition;
                    rotations[j] = pieces[j].transform.localRotation;
                }
                sets.Add(new Set(made, pieces, positions, rotations));
            }
            pools[k] = sets.ToArray();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Sets of the kind now lying out (thrown and not yet put away).</summary>
    public int Out(DebrisKind kind) => Sets(kind).Count(static s => s.root.activeSelf);

    /// <summary>The pieces of the kind's sets, thrown or not.</summary>
    public IEnumerable<Rigidbody> Pieces(DebrisKind kind) => Sets(kind).SelectMany(static s => s.pieces);

    private Set[] Sets(DebrisKind kind)
    {
        int k = (int)kind - 1;
        return k >= 0 && k < pools.Length ? pools[k] : [];
    }

    /// <summary>
    /// Throws the next set of the kind from a prop at the pose: each piece starts where it sat in the prop and
    /// leaves with part of <paramref name="velocity"/>, pushed out from the middle and spinning. None for a kind without pieces.
    /// </summary>
    public IReadOnlyList<Rigidbody> Throw(DebrisKind kind, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        int k = (int)kind - 1;
        if (k < 0 || k >= pools.Length || pools[k] is not { Length: > 0 } pool) return [];
        var set = pool[next[k]];
        next[k] = (next[k] + 1) % pool.Length;
        set.root.SetActive(true);
        set.thrownAt = Time.time;
        var random = RandomStreams.Of(RandomStream.Play);
        for (int i = 0; i < set.pieces.Length; i++)
        {
            var body = set.pieces[i];
            var at = position + Vector3.Transform(set.positions[i], rotation);
            var turn = rotation * set.rotations[i];
            body.isKinematic = true;
            body.transform.SetPositionAndRotation(at, turn);
            body.position = at;
            body.rotation = turn;
            var side = at - position;
            side.Y = 0f;
            var outward = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.Zero;
            body.isKinematic = false;
            body.velocity = velocity * carry + outward * spread
                + new Vector3(random.Range(-1f, 1f), random.Range(0.5f, 1.5f), random.Range(-1f, 1f)) * spread * 0.5f;
            body.angularVelocity = new Vector3(random.Range(-spin, spin), random.Range(-spin, spin), random.Range(-spin, spin));
            body.WakeUp();
        }
        return set.pieces;
    }

    protected override void Update()
    {
        float now = Time.time;
        var eye = Camera.main is { } cam && cam ? cam.transform.position : (Vector3?)null;
        foreach (var pool in pools)
            foreach (var set in pool)
                if (set.root.activeSelf && now - set.thrownAt > restSeconds && (eye is not { } e || Far(set, e))) set.root.SetActive(false);
    }

    private bool Far(Set set, Vector3 eye)
    {
        foreach (var piece in set.pieces)
            if (Vector3.DistanceSquared(piece.transform.position, eye) < farDistance * farDistance) return false;
        return true;
    }

    static DebrisPool() => ProcessState.Register(typeof(DebrisPool), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
