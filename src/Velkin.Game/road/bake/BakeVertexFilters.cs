/*
 * At start, swaps the object's enabled renderers that use bakeMaterial for one mesh, lit and
 * coloured by VertexFilter and shown through WorldSection.
 */
using Velkin.Game.Road;
namespace Velkin.Game.Road.Bake;

/// <summary>Bakes the theme's colour filters and light into one unlit mesh for any object outside the road sections; nothing is cached.</summary>
public sealed class BakeVertexFilters : Behaviour
{
    public Material? bakeMaterial;
    public Light? bakeLight;
    public string[] filterFlags = [];

    protected override void Start() => BakeLighting();

    public void BakeLighting()
    {
        if (bakeMaterial is null) return;
        string name = WorldSection.TableKey(gameObject.name);
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        var entries = new List<CombineInstance>();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.enabled || !ReferenceEquals(renderer.sharedMaterial, bakeMaterial)) continue;
            if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            // Switched off only once a mesh is found, so a renderer without one is left as it was.
            renderer.enabled = false;
            // Row-vector order: vertices go to world space first, then into this object's space.
            entries.Add(new CombineInstance { mesh = mesh, transform = renderer.transform.localToWorldMatrix * toLocal });
        }
        if (entries.Count == 0) return;
        // Passing null makes a new mesh; without bakeLight or a theme lighting override, light
        // falls from straight above.
        var baked = VertexFilter.BakeLighting(entries.ToArray(), bakeLight, VertexFilter.GetFlags(filterFlags), null);
        baked.name = name + "_B0";
        WorldSection.ShowBakedMesh(transform, 0, baked, bakeMaterial);
    }
}
