using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// Merges the pooled props its section's placers put below it into one mesh per material once the section is
/// generated, so a dressed section draws a couple of meshes instead of one per prop; the props' own renderers
/// come back when the section is torn down and the props return to the pool. Each mesh holds the props of one stretch
/// of the section's length, so the part of a long section behind the camera is culled instead of drawn whole.
/// </summary>
public class SectionPropBatch : Behaviour
{
    public const string BatchPrefix = "PropBatch_";

    /// <summary>The length of a stretch of the section (along its own forward axis) whose props share a mesh, in metres.</summary>
    public const float ChunkMetres = 80f;

    [NotCloned] private WorldSection? section;
    [NotCloned] private readonly List<MeshRenderer> hidden = new();
    [NotCloned] private readonly List<GameObject> batches = new();

    protected override void OnEnable()
    {
        section ??= GetComponentInParent<WorldSection>(includeInactive: true);
        // Registered again from inside the queue, so it runs after every placer that registered with it.
        section?.OnGenerate(_ => section.OnGenerate(_ => Merge()));
        section?.OnTearDown(Split);
    }

    /// <summary>Every enabled prop renderer below, merged per material, layer, shadow casting and stretch into child meshes.</summary>
    public void Merge()
    {
        Split();
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        var groups = new Dictionary<(Material material, int layer, ShadowCastingMode casting, int stretch), List<CombineInstance>>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.enabled || renderer.sharedMaterial is not { } material || renderer.name.StartsWith(BatchPrefix, StringComparison.Ordinal)) continue;
            if (renderer.GetComponentInParent<Unbatched>(includeInactive: true) is not null || renderer.GetComponentInParent<DestructibleRoot>(includeInactive: true) is not null) continue;
            if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var local = renderer.transform.localToWorldMatrix * toLocal;
            var key = (material, renderer.gameObject.layer, renderer.shadowCastingMode, Stretch(local.Translation.Z));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<CombineInstance>();
            list.Add(new CombineInstance { mesh = mesh, transform = local });
            renderer.enabled = false;
            hidden.Add(renderer);
        }
        foreach (var ((material, layer, casting, _), pieces) in groups)
        {
            int start = 0;
            while (start < pieces.Count)
            {
                int end = start, vertices = 0;
                while (end < pieces.Count && vertices + pieces[end].mesh.vertexCount <= Mesh.MaxVertices) vertices += pieces[end++].mesh.vertexCount;
                if (end == start) end++;
                var mesh = new Mesh { name = BatchPrefix + batches.Count };
                // Combining sets the bounds.
                mesh.CombineMeshes(pieces.GetRange(start, end - start).ToArray());
                var child = new GameObject(mesh.name, transform) { layer = layer };
                child.AddComponent<MeshFilter>().sharedMesh = mesh;
                var merged = child.AddComponent<MeshRenderer>();
                merged.sharedMaterial = material;
                // The stretch casts as one, as its props did.
                merged.shadowCastingMode = casting;
                batches.Add(child);
                start = end;
            }
        }
    }

    private static int Stretch(float metres) => (int)MathF.Floor(metres / ChunkMetres);

    /// <summary>Gives the props their own renderers back and drops the merged meshes.</summary>
    public void Split()
    {
        foreach (var renderer in hidden)
            if (renderer is not null && renderer) renderer.enabled = true;
        hidden.Clear();
        foreach (var batch in batches)
        {
            if (batch is null || !batch) continue;
            if (batch.GetComponent<MeshFilter>()?.sharedMesh is { } mesh) Destroy(mesh);
            Destroy(batch);
        }
        batches.Clear();
    }

    protected override void OnDestroy() => Split();
}
