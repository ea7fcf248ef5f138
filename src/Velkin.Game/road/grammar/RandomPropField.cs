/*
 * Places props row by row on a grid, either inside a box collider or on columns around the
 * object's own position. OnEnable hands Generate and TearDown to the section found in Awake, as
 * callbacks. Each try in Generate draws a free column, a prop name and then a turn, all from one
 * rng, so reordering those draws changes the layout a seed gives. The props array links the steps:
 * TearDown despawns what it holds, and the next section's field reads it.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Road.Grammar;

/// <summary>
/// Fills a grid of 2 m cells with a random number of props per row, keeping them off each other's cells and
/// off the cells the same kind of field used at the end of the previous section.
/// </summary>
public class RandomPropField : Behaviour
{
    /// <summary>
    /// The 1f offsets in Generate are half a cell, its z0 - 2f is one row back and the 0.5f in
    /// RemoveAround is 1 / Cell, so these change together.
    /// </summary>
    private const float Cell = 2f;

    public string axiom = "";
    public int min;
    public int max;
    public bool spacedOut = true;
    public bool snapToGround;
    public int gridSize = 2;
    public BoxCollider? areaBox;
    [NotCloned] public WorldSection? section;
    [NotCloned] public GameObject[] props = [];
    [NotCloned] public bool attached;

    protected override void Awake()
    {
        PropRules.Load();
        section = GetComponentInParent<WorldSection>(includeInactive: true);
        areaBox = GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        // Keeps a second enable from registering the callbacks twice; TearDown clears the flag, so
        // a later enable registers again.
        if (attached || section is null) return;
        attached = true;
        section.OnTearDown(TearDown);
        section.OnGenerate(Generate);
    }

    public void Generate(RandomSource rng)
    {
        var producer = new SequenceProducer(PropRules.Load(), axiom, rng, 0);
        int firstColumn, lastColumn, rows;
        float x0, y0, z0, drop;
        if (areaBox is not null && areaBox)
        {
            var b = PlacementArea.WorldBounds(areaBox);
            firstColumn = 0;
            // A box 10 m wide with gridSize 2 gives (10 - 2) / 2 = 4, so columns 0 to 4, centred
            // 1, 3, 5, 7 and 9 m from its low X edge.
            lastColumn = (int)MathF.Round(b.size.X - gridSize) / gridSize;
            rows = (int)MathF.Round(b.size.Z) / gridSize;
            x0 = b.min.X + 1f;
            y0 = b.min.Y;
            z0 = b.min.Z + 1f;
            drop = b.size.Y;
        }
        else
        {
            firstColumn = -3;
            lastColumn = 5;
            rows = section?.sectionSteps ?? 0;
            var p = transform.position;
            (x0, y0, z0) = (p.X, p.Y, p.Z + 1f);
            drop = 4f;
        }

        var free = new TileRangeSet(firstColumn, lastColumn);
        if (spacedOut && section?.previous is { } previous)
            foreach (var other in previous.GetComponentsInChildren<RandomPropField>())
            {
                if (!other.isActiveAndEnabled || other.axiom != axiom) continue;
                // Props more than one row behind this field's first row are too far back to block
                // it.
                foreach (var prop in other.props)
                    if (prop is not null && prop && prop.transform.position.Z >= z0 - 2f) RemoveAround(free, prop, x0);
            }

        var placed = new List<GameObject>();
        var row = new List<GameObject>();
        for (int r = 0; ; )
        {
            int count = min >= max ? min : rng.Next(min, max + 1);
            row.Clear();
            while (row.Count < count && free.total > 0)
            {
                int c = free.GetTile(rng.Next(0, free.total));
                // The column goes before the name is known, so a try that yields no prop still
                // shrinks the set and the loop must end.
                if (spacedOut) free.Remove(c - 1, c + 1);
                else free.Remove(c, c);
                string? name = producer.GetNextSymbol();
                producer.Reset(axiom, rng);
                if (name is null) continue;
                char mark = PropRules.TakeMark(ref name, "+*");
                if (WorldBuilder.instance?.GetProp(name) is not { } prop)
                {
                    // Spends the draw the rotation below would have taken; '+' takes none in
                    // either case.
                    if (mark == '*') rng.NextDouble();
                    else if (mark != '+') rng.Next(0, 4);
                    continue;
                }
                prop.transform.SetParent(transform, true);
                float x = x0 + Cell * c, z = z0 + Cell * r, height = y0;
                // The ray ends at y0, so ground lower than that is not found and the prop stays at
                // y0.
                if (snapToGround && Physics.Raycast(new Vector3(x, y0 + drop, z), -Vector3.UnitY, out var hit, drop)) height = hit.point.Y;
                prop.transform.position = new Vector3(x, height, z);
                prop.transform.localRotation = mark switch
                {
                    '+' => Quaternion.Identity,
                    '*' => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau),
                    _ => Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Next(0, 4) * MathF.PI / 2f),
                };
                prop.SetActive(true);
                row.Add(prop);
            }
            placed.AddRange(row);
            if (++r >= rows) break;
            free = new TileRangeSet(firstColumn, lastColumn);
            if (spacedOut)
                foreach (var prop in row) RemoveAround(free, prop, x0);
        }
        props = placed.ToArray();
    }

    public void TearDown()
    {
        if (WorldBuilder.instance is { } builder && builder)
            foreach (var prop in props)
                if (prop is not null && prop) builder.DespawnProp(prop);
        props = [];
        attached = false;
    }

    private static void RemoveAround(TileRangeSet free, GameObject prop, float x0)
    {
        // Turns a world X back into a column: with x0 = 10, a prop at 14 gives 2 and closes 1 to
        // 3.
        int k = (int)MathF.Round((prop.transform.position.X - x0) * 0.5f, MidpointRounding.ToEven);
        free.Remove(k - 1, k + 1);
    }
}
