namespace Velkin.Engine.Rendering.Terrains;

/// <summary>
/// Shows a <see cref="TerrainData"/> at the object's position (its corner): the ground as one mesh whose first four
/// layers blend by their weights in one draw, and the trees merged into a few meshes, one run per material, so a
/// terrain costs a handful of draw calls however many trees it plants. Both are children built from the data and
/// built again when the data or its contents change.
/// </summary>
public sealed class Terrain : Behaviour
{
    public const string GroundName = "Ground", TreesName = "Trees";

    private static readonly List<Terrain> Enabled = new();

    [NotCloned] private TerrainData? data;
    [NotCloned] private TerrainData? built;
    [NotCloned] private int builtVersion = -1;
    [NotCloned] private Material? groundMaterial;

    /// <summary>The terrain enabled last; null when none is.</summary>
    public static Terrain? activeTerrain
    {
        get
        {
            for (int i = Enabled.Count - 1; i >= 0; i--)
                if (Enabled[i]) return Enabled[i];
            return null;
        }
    }

    public TerrainData? terrainData
    {
        get => data;
        set
        {
            data = value;
            if (isActiveAndEnabled) Refresh();
        }
    }

    /// <summary>The ground's material: the terrain shader with each drawn layer's texture and tiling.</summary>
    public Material? materialTemplate => groundMaterial;

    /// <summary>The world height of the ground under <paramref name="worldPosition"/>; off the terrain, that of its nearest edge.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var corner = transform.position;
        if (data is null) return corner.Y;
        var local = worldPosition - corner;
        return corner.Y + data.GetInterpolatedHeight(local.X / data.size.X, local.Z / data.size.Z);
    }

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    protected internal override void LateUpdate()
    {
        if (data is not null && data.version != builtVersion) Refresh();
    }

    internal static void ResetAll() => Enabled.Clear();

    /// <summary>Builds the ground and the trees again when the data or its contents changed since the last build.</summary>
    public void Flush()
    {
        if (data is null || !ReferenceEquals(data, built) || data.version != builtVersion) Refresh();
    }

    private void Refresh()
    {
        foreach (string child in new[] { GroundName, TreesName })
            if (transform.Find(child) is { } old) DestroyImmediate(old.gameObject);
        built = data;
        builtVersion = data?.version ?? -1;
        if (data is null) return;

        groundMaterial ??= Shader.Find(Shader.TerrainName) is { } shader ? new Material(shader) { name = "Terrain" } : null;
        if (groundMaterial is not null) TerrainMeshes.SetLayers(groundMaterial, data);
        var ground = new GameObject(GroundName, transform) { layer = gameObject.layer };
        ground.AddComponent<MeshFilter>().sharedMesh = TerrainMeshes.Ground(data);
        ground.AddComponent<MeshRenderer>().sharedMaterial = groundMaterial;

        var trees = new GameObject(TreesName, transform) { layer = gameObject.layer };
        int part = 0;
        foreach (var (material, mesh) in TerrainMeshes.Trees(data))
        {
            var run = new GameObject($"{material.name} {part++}", trees.transform) { layer = gameObject.layer };
            run.AddComponent<MeshFilter>().sharedMesh = mesh;
            run.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
    }
}
