/*
 * Dresses one spot of a section with props. On enabling, the component finds the WorldSection
 * above it and hands it Generate and TearDown. Generate expands the axiom and passes each
 * resulting name to SpawnProp, which gets the prop from the WorldBuilder, places it and turns it
 * by its mark. Expansion and placement share one random source, so adding, removing or reordering
 * a draw changes what follows.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Road.Grammar;

/// <summary>Places the props its axiom expands to at one spot of its section, turned by each name's mark.</summary>
public class RandomProp : Behaviour
{
    /// <summary>
    /// Each character here has its case in SpawnProp's switch; a name without one gets no turn.
    /// </summary>
    private const string Marks = "|*-^+";

    public string axiom = "";
    public bool snapToGround;
    public bool randomScale;
    public float minScale = 1f;
    public float maxScale = 2f;
    public BoxCollider? areaBox;
    public int LayerGround = Physics.DefaultRaycastLayers;
    [NotCloned] public WorldSection? section;

    protected override void Awake()
    {
        PropRules.Load();
        areaBox = GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        // A section already held means the callbacks are registered; TearDown clears it so that
        // the next enabling looks it up again.
        if (section is not null) return;
        section = GetComponentInParent<WorldSection>(includeInactive: true);
        if (section is null) return;
        section.OnTearDown(TearDown);
        section.OnGenerate(Generate);
    }

    public void Generate(RandomSource rng)
    {
        // Load must come before rulesState is read, since it refreshes those bits when the theme
        // has changed; arguments are evaluated left to right.
        var producer = new SequenceProducer(PropRules.Load(), axiom, rng, PropRules.rulesState);
        while (producer.GetNextSymbol() is { } name) SpawnProp(name, rng);
    }

    public void SpawnProp(string propName, RandomSource rng)
    {
        Vector3 basePoint;
        float drop;
        if (areaBox is not null && areaBox)
        {
            var b = PlacementArea.WorldBounds(areaBox);
            basePoint = b.min;
            drop = b.size.Y;
        }
        else
        {
            basePoint = transform.position;
            drop = 4f;
        }
        char mark = PropRules.TakeMark(ref propName, Marks);
        // An unknown prop returns before the draws for turn and scale.
        if (WorldBuilder.instance?.GetProp(propName) is not { } prop) return;
        prop.transform.SetParent(transform, false);
        prop.transform.localPosition = Vector3.Zero;

        float height = basePoint.Y;
        Vector3? normal = null;
        // The ray starts drop above the base point and ends at it, so lower ground is not hit and
        // the prop keeps the base height.
        if (snapToGround && Physics.Raycast(basePoint + new Vector3(0f, drop, 0f), -Vector3.UnitY, out var hit, drop, LayerGround))
        {
            height = hit.point.Y;
            normal = hit.normal;
        }
        prop.transform.position = new Vector3(basePoint.X, height, basePoint.Z);

        var t = prop.transform;
        switch (mark)
        {
            case '^':
                // Multiplying on the left tilts in world space; the quarter turn below, on the
                // right, then spins the prop about its own up axis by 0, 90, 180 or 270 degrees.
                if (normal is { } n) t.rotation = FromTo(t.up, n) * t.rotation;
                t.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Next(0, 4) * MathF.PI / 2f);
                break;
            case '|':
                t.localRotation = Quaternion.Identity;
                break;
            case '*':
                t.localEulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
                break;
            case '-':
                t.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case '+':
                t.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Next(0, 4) * MathF.PI / 2f);
                break;
        }
        if (randomScale) transform.localScale = Vector3.One * rng.Range(minScale, maxScale);
        prop.SetActive(true);
    }

    public void TearDown()
    {
        section = null;
        if (WorldBuilder.instance is not { } builder || !builder) return;
        // Counts down so that a child leaving the parent does not shift those still to visit.
        for (int i = transform.childCount - 1; i >= 0; i--) builder.DespawnProp(transform.GetChild(i).gameObject);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors have no usable cross product, so a half turn about X stands in.
        if (axis.LengthSquared() < 1e-8f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
