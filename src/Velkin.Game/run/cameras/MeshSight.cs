namespace Velkin.Game.Run.Cameras;

/// <summary>Whether a sight line passes through a mesh as it is drawn, triangle by triangle.</summary>
public static class MeshSight
{
    /// <summary>
    /// The segment from <paramref name="from"/> along the unit <paramref name="dir"/>, <paramref name="length"/> long,
    /// meets a triangle of the renderer's mesh, either face; a see-through renderer (glass) hides nothing.
    /// </summary>
    public static bool Blocks(MeshRenderer renderer, Vector3 from, Vector3 dir, float length)
    {
        if (!renderer || !renderer.enabled || !renderer.gameObject.activeInHierarchy || SeeThrough(renderer)) return false;
        if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) return false;
        if (!renderer.bounds.IntersectRay(new Ray(from, dir), out float at) || at > length) return false;
        return Blocks(mesh, renderer.transform.worldToLocalMatrix, from, from + dir * length);
    }

    /// <summary>The segment from <paramref name="from"/> to <paramref name="to"/> meets a triangle of <paramref name="mesh"/> drawn with the world-to-local <paramref name="toLocal"/>.</summary>
    // In the mesh's own space: a scaled part keeps the segment's ends where they were.
    public static bool Blocks(Mesh mesh, in Matrix4x4 toLocal, Vector3 from, Vector3 to) =>
        mesh.Intersects(Vector3.Transform(from, toLocal), Vector3.Transform(to, toLocal));

    public static bool SeeThrough(Renderer renderer) => renderer.sharedMaterial?.shader?.name == Shader.TransparentName;
}
