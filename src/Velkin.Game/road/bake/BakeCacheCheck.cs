using System.Runtime.CompilerServices;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// The check of a bake-cache entry against the section that uses it: every chunk mesh read from the file must lie
/// within the section's own geometry, the meshes it was baked from. An entry is checked at its first use; meshes
/// baked in this process, or already checked, are trusted.
/// </summary>
public static class BakeCacheCheck
{
    /// <summary>Slack around the section's geometry, in metres, for the rounding of the bake's transforms.</summary>
    public const float Margin = 0.5f;

    private static readonly ConditionalWeakTable<Mesh[], object> trusted = new();

    public static void Trust(Mesh[] meshes) => trusted.AddOrUpdate(meshes, meshes);

    /// <summary>Whether <paramref name="meshes"/> lie within the section-space bounds of <paramref name="sources"/>.</summary>
    public static bool Fits(Mesh[]? meshes, IEnumerable<CombineInstance> sources)
    {
        if (meshes is null || trusted.TryGetValue(meshes, out _)) return true;
        Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
        foreach (var source in sources)
        {
            Bounds b = source.mesh.bounds;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? b.min.X : b.max.X,
                    (corner & 2) == 0 ? b.min.Y : b.max.Y,
                    (corner & 4) == 0 ? b.min.Z : b.max.Z);
                var p = Vector3.Transform(local, source.transform);
                low = Vector3.Min(low, p);
                high = Vector3.Max(high, p);
            }
        }
        var slack = new Vector3(Margin) + (high - low) * 1e-4f;
        low -= slack;
        high += slack;
        foreach (var mesh in meshes)
        {
            if (mesh is null || !mesh) return false;
            Bounds b = mesh.bounds;
            // Written so that a NaN anywhere fails.
            if (!(b.min.X >= low.X && b.min.Y >= low.Y && b.min.Z >= low.Z && b.max.X <= high.X && b.max.Y <= high.Y && b.max.Z <= high.Z)) return false;
        }
        Trust(meshes);
        return true;
    }

    /// <summary>Takes a refused entry out of the table and destroys its meshes, which nothing draws yet.</summary>
    public static void Refuse(Dictionary<string, Mesh[]?> table, string key)
    {
        if (!table.Remove(key, out Mesh[]? meshes) || meshes is null) return;
        Debug.LogWarning($"BakeCacheCheck: the cached meshes of '{key}' lie outside the section; it is baked again");
        foreach (var mesh in meshes)
            if (mesh is not null && mesh) EngineObject.DestroyImmediate(mesh);
    }
}
