namespace Velkin.Engine.Rendering.Terrains;

/// <summary>The meshes a terrain draws: its ground grid and its trees merged by material.</summary>
internal static class TerrainMeshes
{
    /// <summary>Grid points a side of the ground mesh at most, so its vertices fit 16-bit indices.</summary>
    public const int MaxGroundSide = 255;

    /// <summary>
    /// The ground: positions from the heights, the drawn layers' weights in the vertex colours (r to a for layers 0 to 3),
    /// the position across the ground in metres as the first texture coordinates.
    /// </summary>
    public static Mesh Ground(TerrainData data)
    {
        // As fine as the finer of the height and weight grids, so neither is lost between the mesh's points.
        int side = Math.Clamp(Math.Max(data.heightmapResolution, data.alphamapResolution), 2, MaxGroundSide);
        var positions = new Vector3[side * side];
        var weights = new Color[side * side];
        var uv = new Vector2[side * side];
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++)
            {
                float u = x / (float)(side - 1), v = z / (float)(side - 1);
                int i = z * side + x;
                positions[i] = new Vector3(u * data.size.X, data.GetInterpolatedHeight(u, v), v * data.size.Z);
                uv[i] = new Vector2(positions[i].X, positions[i].Z);
                weights[i] = Weights(data, u, v);
            }
        var triangles = new int[(side - 1) * (side - 1) * 6];
        int t = 0;
        for (int z = 0; z < side - 1; z++)
            for (int x = 0; x < side - 1; x++)
            {
                int a = z * side + x, b = a + 1, c = a + side, d = c + 1;
                // Split along the same diagonal as the height lookup, wound to face up.
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var mesh = new Mesh { name = "TerrainGround", vertices = positions, colors = weights, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // The drawn layers' weights at (u, v), between alphamap points by their blend, scaled to sum to 1; the first layer alone where none is set.
    private static Color Weights(TerrainData data, float u, float v)
    {
        Span<float> w = stackalloc float[TerrainData.MaxDrawnLayers];
        int layers = Math.Min(data.terrainLayers.Length, TerrainData.MaxDrawnLayers);
        int last = data.alphamapResolution - 1;
        float gx = u * last, gz = v * last;
        int ix = Math.Min((int)gx, last - 1), iz = Math.Min((int)gz, last - 1);
        float fx = gx - ix, fz = gz - iz, sum = 0f;
        for (int l = 0; l < layers; l++)
        {
            float top = data.Weight(ix, iz, l) * (1f - fx) + data.Weight(ix + 1, iz, l) * fx;
            float bottom = data.Weight(ix, iz + 1, l) * (1f - fx) + data.Weight(ix + 1, iz + 1, l) * fx;
            w[l] = Math.Max(0f, top * (1f - fz) + bottom * fz);
            sum += w[l];
        }
        if (sum <= 1e-6f) return new Color(1f, 0f, 0f, 0f);
        return new Color(w[0] / sum, w[1] / sum, w[2] / sum, w[3] / sum);
    }

    /// <summary>Each drawn layer's texture as "_SplatN" and its tiling as "_SplatN_ST" (repeats a metre, shift in repeats).</summary>
    public static void SetLayers(Material material, TerrainData data)
    {
        for (int i = 0; i < TerrainData.MaxDrawnLayers; i++)
        {
            var layer = i < data.terrainLayers.Length ? data.terrainLayers[i] : null;
            material.SetTexture($"_Splat{i}", layer?.diffuseTexture);
            var tile = layer is null ? Vector2.One : new Vector2(Math.Max(layer.tileSize.X, 1e-3f), Math.Max(layer.tileSize.Y, 1e-3f));
            var offset = layer?.tileOffset ?? Vector2.Zero;
            material.SetVector($"_Splat{i}_ST", new Vector4(1f / tile.X, 1f / tile.Y, offset.X / tile.X, offset.Y / tile.Y));
        }
    }

    /// <summary>
    /// The trees standing on the ground, merged per material of their templates' meshes, in runs that fit 16-bit
    /// indices; trees are taken in bands across the terrain so that each run covers one part of it.
    /// </summary>
    public static List<(Material material, Mesh mesh)> Trees(TerrainData data)
    {
        var parts = data.treePrototypes.Select(Parts).ToArray();
        var byMaterial = new Dictionary<Material, List<CombineInstance>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        var instances = data.treeInstances.Where(t => t.prototypeIndex >= 0 && t.prototypeIndex < parts.Length)
            .OrderBy(t => (int)(t.position.Z * 4f)).ThenBy(t => t.position.X);
        foreach (var tree in instances)
        {
            var at = new Vector3(tree.position.X * data.size.X, data.GetInterpolatedHeight(tree.position.X, tree.position.Z), tree.position.Z * data.size.Z);
            var place = Matrix4x4.CreateScale(tree.widthScale, tree.heightScale, tree.widthScale) * Matrix4x4.CreateRotationY(tree.rotation) * Matrix4x4.CreateTranslation(at);
            foreach (var (mesh, material, local) in parts[tree.prototypeIndex])
            {
                if (!byMaterial.TryGetValue(material, out var list))
                {
                    byMaterial[material] = list = new List<CombineInstance>();
                    order.Add(material);
                }
                list.Add(new CombineInstance { mesh = mesh, transform = local * place });
            }
        }
        var runs = new List<(Material, Mesh)>();
        foreach (var material in order)
        {
            var run = new List<CombineInstance>();
            int vertices = 0;
            foreach (var piece in byMaterial[material])
            {
                if (vertices + piece.mesh.vertexCount > Mesh.MaxVertices && run.Count > 0)
                {
                    runs.Add((material, Merge(run)));
                    run.Clear();
                    vertices = 0;
                }
                run.Add(piece);
                vertices += piece.mesh.vertexCount;
            }
            if (run.Count > 0) runs.Add((material, Merge(run)));
        }
        return runs;
    }

    private static Mesh Merge(List<CombineInstance> pieces)
    {
        var mesh = new Mesh { name = "TerrainTrees" };
        mesh.CombineMeshes(pieces.ToArray(), mergeSubMeshes: true, useMatrices: true);
        mesh.RecalculateBounds();
        return mesh;
    }

    // A template's meshes with their materials and poses under its root. A tree's mesh draws whole with its first
    // material; one too large for a run is left out.
    private static (Mesh mesh, Material material, Matrix4x4 local)[] Parts(TreePrototype prototype)
    {
        if (prototype.prefab is not { } prefab || !prefab) return [];
        Matrix4x4.Invert(prefab.transform.localToWorldMatrix, out var toRoot);
        var found = new List<(Mesh, Material, Matrix4x4)>();
        foreach (var renderer in prefab.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.vertexCount == 0 || mesh.vertexCount > Mesh.MaxVertices) continue;
            if (renderer.sharedMaterial is { } material && material) found.Add((mesh, material, renderer.transform.localToWorldMatrix * toRoot));
        }
        return found.ToArray();
    }
}
