using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// Merges the pooled props its section's placers put below it into one mesh per material once the section is
/// generated, so a dressed section draws a couple of meshes instead of one per prop; the props' own renderers
/// come back when the section is torn down and the props return to the pool. Each mesh holds the props of one stretch
/// of the section's length, so the part of a long section behind the camera is culled instead of drawn whole.
/// A laid section's meshes are made one a slice over the frames after its lay, within the frame's budget for spread
/// work: until its mesh is made a prop draws itself, so the road looks the same, and merging touches nothing that the
/// physics or the run reads, so a seed plays alike whatever the machine's speed.
/// </summary>
public class SectionPropBatch : Behaviour
{
    public const string BatchPrefix = "PropBatch_";

    /// <summary>The length of a stretch of the section (along its own forward axis) whose props share a mesh, in metres.</summary>
    public const float ChunkMetres = 80f;

    [NotCloned] private WorldSection? section;
    [NotCloned] private readonly List<MeshRenderer> hidden = new();
    [NotCloned] private readonly List<GameObject> batches = new();
    // Renderers gathered per material, layer, shadow casting and stretch, waiting for their meshes.
    [NotCloned] private readonly Queue<Group> pending = new();
    [NotCloned] private int gatheredInFrame = -1;

    private sealed record Group(Material material, int layer, ShadowCastingMode casting, List<MeshRenderer> renderers);

    /// <summary>Whether some of the gathered props wait for their merged mesh.</summary>
    public bool merging => pending.Count > 0;

    protected override void OnEnable()
    {
        section ??= GetComponentInParent<WorldSection>(includeInactive: true);
        // Registered again from inside the queue, so it runs after every placer that registered with it.
        section?.OnGenerate(_ => section.OnGenerate(_ => Gather()));
        section?.OnTearDown(Split);
    }

    // The lay's own frame is left to the lay.
    protected override void Update()
    {
        while (pending.Count > 0 && gatheredInFrame != Time.frameCount && FrameBudget.allows) FrameBudget.Run(MergeNext);
    }

    /// <summary>Every enabled prop renderer below, merged per material, layer, shadow casting and stretch into child meshes, at once.</summary>
    public void Merge()
    {
        Gather();
        while (pending.Count > 0) MergeNext();
    }

    /// <summary>Gathers the enabled prop renderers below into the groups that <see cref="Update"/> merges over the next frames.</summary>
    public void Gather()
    {
        Split();
        gatheredInFrame = Time.frameCount;
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        var groups = new Dictionary<(Material material, int layer, ShadowCastingMode casting, int stretch), Group>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (!Mergeable(renderer) || renderer.sharedMaterial is not { } material) continue;
            if (renderer.GetComponentInParent<Unbatched>(includeInactive: true) is not null || renderer.GetComponentInParent<DestructibleRoot>(includeInactive: true) is not null) continue;
            var local = renderer.transform.localToWorldMatrix * toLocal;
            var key = (material, renderer.gameObject.layer, renderer.shadowCastingMode, Stretch(local.Translation.Z));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new Group(material, key.layer, key.shadowCastingMode, new List<MeshRenderer>());
            group.renderers.Add(renderer);
        }
        foreach (var group in groups.Values) pending.Enqueue(group);
    }

    private static bool Mergeable(MeshRenderer renderer) =>
        renderer && renderer.enabled && renderer.gameObject.activeInHierarchy && renderer.sharedMaterial is not null && !renderer.name.StartsWith(BatchPrefix, StringComparison.Ordinal)
        && renderer.GetComponent<MeshFilter>()?.sharedMesh is not null;

    // One group's props as they stand now (one left or switched off since the gathering is left out), in meshes
    // of at most the vertex limit each.
    private void MergeNext()
    {
        var group = pending.Dequeue();
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        var pieces = new List<CombineInstance>(group.renderers.Count);
        foreach (var renderer in group.renderers)
        {
            if (!Mergeable(renderer) || !renderer.transform.IsChildOf(transform)) continue;
            pieces.Add(new CombineInstance { mesh = renderer.GetComponent<MeshFilter>()!.sharedMesh!, transform = renderer.transform.localToWorldMatrix * toLocal });
            renderer.enabled = false;
            hidden.Add(renderer);
        }
        int start = 0;
        while (start < pieces.Count)
        {
            int end = start, vertices = 0;
            while (end < pieces.Count && vertices + pieces[end].mesh.vertexCount <= Mesh.MaxVertices) vertices += pieces[end++].mesh.vertexCount;
            if (end == start) end++;
            var mesh = new Mesh { name = BatchPrefix + batches.Count };
            // Combining sets the bounds.
            mesh.CombineMeshes(pieces.GetRange(start, end - start).ToArray());
            var child = new GameObject(mesh.name, transform) { layer = group.layer };
            child.AddComponent<MeshFilter>().sharedMesh = mesh;
            var merged = child.AddComponent<MeshRenderer>();
            merged.sharedMaterial = group.material;
            // The stretch casts as one, as its props did.
            merged.shadowCastingMode = group.casting;
            batches.Add(child);
            start = end;
        }
    }

    private static int Stretch(float metres) => (int)MathF.Floor(metres / ChunkMetres);

    /// <summary>Gives the props their own renderers back and drops the merged meshes.</summary>
    public void Split()
    {
        pending.Clear();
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
