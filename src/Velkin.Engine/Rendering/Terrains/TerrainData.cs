namespace Velkin.Engine.Rendering.Terrains;

/// <summary>
/// A terrain's ground: a square grid of heights over <see cref="size"/>, the ground layers with a weight per layer at
/// each grid point, and the trees planted on it. Copies are cheap, so a scene can swap in a changed one.
/// </summary>
public sealed class TerrainData : EngineObject
{
    /// <summary>The most layers the ground draws; weights of further layers are left out.</summary>
    public const int MaxDrawnLayers = 4;

    private float[,] heights = new float[2, 2];
    private float[,,] alphamaps = new float[2, 2, 0];

    /// <summary>Width, height range and length in metres; heights of 0 to 1 span 0 to y.</summary>
    public Vector3 size = new(100f, 10f, 100f);

    public TerrainLayer[] terrainLayers = [];
    public TreePrototype[] treePrototypes = [];
    public TreeInstance[] treeInstances = [];

    /// <summary>Grid points along each side of the height grid.</summary>
    public int heightmapResolution => heights.GetLength(0);

    /// <summary>Grid points along each side of the layer weights.</summary>
    public int alphamapResolution => alphamaps.GetLength(0);

    /// <summary>Bumped by every change, so the terrain showing it rebuilds.</summary>
    internal int version { get; private set; }

    /// <summary>Heights 0 to 1, indexed [z, x]; a square grid of at least 2 points a side.</summary>
    public float[,] GetHeights() => (float[,])heights.Clone();

    public void SetHeights(float[,] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.GetLength(0) != values.GetLength(1) || values.GetLength(0) < 2)
            throw new ArgumentException($"TerrainData.SetHeights: the grid is {values.GetLength(0)}×{values.GetLength(1)}, not square of 2 or more", nameof(values));
        heights = (float[,])values.Clone();
        version++;
    }

    /// <summary>Layer weights indexed [z, x, layer] on a square grid spanning the terrain.</summary>
    public float[,,] GetAlphamaps() => (float[,,])alphamaps.Clone();

    public void SetAlphamaps(float[,,] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.GetLength(0) != values.GetLength(1) || values.GetLength(0) < 2)
            throw new ArgumentException($"TerrainData.SetAlphamaps: the grid is {values.GetLength(0)}×{values.GetLength(1)}, not square of 2 or more", nameof(values));
        alphamaps = (float[,,])values.Clone();
        version++;
    }

    /// <summary>Marks the layers, trees or size changed in place.</summary>
    public void Changed() => version++;

    /// <summary>The height in metres above the terrain's corner at (x, z) from 0 to 1 across it, between grid points by their plane.</summary>
    public float GetInterpolatedHeight(float x, float z)
    {
        int last = heightmapResolution - 1;
        float gx = Math.Clamp(x, 0f, 1f) * last, gz = Math.Clamp(z, 0f, 1f) * last;
        int ix = Math.Min((int)gx, last - 1), iz = Math.Min((int)gz, last - 1);
        float fx = gx - ix, fz = gz - iz;
        float h00 = heights[iz, ix], h10 = heights[iz, ix + 1], h01 = heights[iz + 1, ix], h11 = heights[iz + 1, ix + 1];
        // The two triangles of a cell, split as the ground mesh splits it.
        float h = fx + fz <= 1f ? h00 + (h10 - h00) * fx + (h01 - h00) * fz : h11 + (h01 - h11) * (1f - fx) + (h10 - h11) * (1f - fz);
        return h * size.Y;
    }

    /// <summary>The weight of <paramref name="layer"/> at alphamap point (x, z); 0 past the layers it holds.</summary>
    internal float Weight(int x, int z, int layer) => layer < alphamaps.GetLength(2) ? alphamaps[z, x, layer] : 0f;

    /// <summary>A copy holding its own grids and arrays; the layers, kinds of tree and their templates are shared.</summary>
    public TerrainData Copy() => new()
    {
        name = name,
        heights = (float[,])heights.Clone(),
        alphamaps = (float[,,])alphamaps.Clone(),
        size = size,
        terrainLayers = (TerrainLayer[])terrainLayers.Clone(),
        treePrototypes = (TreePrototype[])treePrototypes.Clone(),
        treeInstances = (TreeInstance[])treeInstances.Clone(),
    };
}
