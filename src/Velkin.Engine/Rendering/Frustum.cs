namespace Velkin.Engine.Rendering;

/// <summary>A camera's six clip planes, taken from its view-projection, and the tests of bounds against them.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] planes = new Vector4[6];

    public void Set(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Rows of clip space in the row-vector convention are the matrix's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    public bool Contains(Bounds b) => MeetsSwept(b, Vector3.Zero, 0f, 0f);

    /// <summary>
    /// Whether the box <paramref name="b"/>, grown by <paramref name="margin"/> on every side and swept
    /// <paramref name="length"/> along the unit <paramref name="direction"/>, can meet the frustum: false only when one
    /// plane has the whole swept box behind it.
    /// </summary>
    public bool MeetsSwept(Bounds b, Vector3 direction, float length, float margin)
    {
        var e = b.extents + new Vector3(margin);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float nearest = Vector3.Dot(n, b.center) + p.W + Vector3.Dot(Vector3.Abs(n), e);
            if (nearest + MathF.Max(0f, length * Vector3.Dot(n, direction)) < 0f) return false;
        }
        return true;
    }
}
