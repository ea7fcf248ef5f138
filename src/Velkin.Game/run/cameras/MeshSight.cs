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
        var world = renderer.transform.localToWorldMatrix;
        var v = mesh.vertices;
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
            if (Crosses(from, dir, length, Vector3.Transform(v[tris[i]], world), Vector3.Transform(v[tris[i + 1]], world), Vector3.Transform(v[tris[i + 2]], world)))
                return true;
        return false;
    }

    public static bool SeeThrough(Renderer renderer) => renderer.sharedMaterial?.shader?.name == Shader.TransparentName;

    private static bool Crosses(Vector3 from, Vector3 dir, float length, Vector3 a, Vector3 b, Vector3 c) =>
        Along(from, dir, a, b, c) is { } t && t <= length;

    /// <summary>How far along the ray from <paramref name="from"/> it meets the triangle, either face, or null (Moeller and Trumbore).</summary>
    public static float? Along(Vector3 from, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(dir, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = from - a;
        float u = Vector3.Dot(s, p) / det;
        if (u is < 0f or > 1f) return null;
        var q = Vector3.Cross(s, ab);
        float w = Vector3.Dot(dir, q) / det;
        if (w < 0f || u + w > 1f) return null;
        float t = Vector3.Dot(ac, q) / det;
        return t >= 0f ? t : null;
    }
}
