/*
 * Builds meshes from parameters on the CPU. A shape method or its shared helper checks the
 * arguments, creates its own Builder, adds vertices, then adds triangles by vertex index together
 * with a direction that should count as outside, and Build copies the result into a Mesh. Sphere
 * and Capsule share Rounded; Cylinder, Frustum and Cone share Lathe and its Cap; Strip and Extrude
 * turn a path into samples and take a cross-section frame at each one. A vertex has to be added
 * before a triangle names it, because the winding test reads its position. No state outlives a
 * call.
 */
namespace Velkin.Engine.Rendering;

/// <summary>
/// Procedural meshes for content: every one has vertex colours, normals and UVs, and winds its front
/// faces clockwise from outside.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box centred on the origin, with hard edges (four vertices per face).</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        // A zero side is accepted: size (1, 0, 1) gives a top and bottom that coincide at y = 0,
        // and four side faces whose triangles have no area but are still emitted.
        if (size.X < 0f || size.Y < 0f || size.Z < 0f) throw new ArgumentOutOfRangeException(nameof(size), $"MeshBuilder.Box: size {size} has a negative side");
        var b = new Builder(color);
        var h = size * 0.5f;
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The face's v axis must not be parallel to its normal, or the cross product below
            // would be zero; y serves for the four side faces and z for top and bottom.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var u = Vector3.Cross(n, v);
            // Products are per component, so each axis picks out its own half extent. For size (2,
            // 4, 6) and n = +x: c = (1, 0, 0), hu = (0, 0, 3), hv = (0, 2, 0), and the first
            // corner is (1, -2, -3).
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            int i0 = b.Add(c - hu - hv, n, new Vector2(0f, 0f));
            int i1 = b.Add(c - hu + hv, n, new Vector2(0f, 1f));
            int i2 = b.Add(c + hu + hv, n, new Vector2(1f, 1f));
            int i3 = b.Add(c + hu - hv, n, new Vector2(1f, 0f));
            b.Tri(i0, i1, i2, n);
            b.Tri(i0, i2, i3, n);
        }
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 16, int rings = 12, string name = "Sphere") =>
        Rounded(radius, 0f, color, segments, rings, name, nameof(Sphere));

    /// <summary>A capsule along y: <paramref name="height"/> is the full length including the caps.</summary>
    public static Mesh Capsule(float radius, float height, Color color, int segments = 16, int rings = 12, string name = "Capsule")
    {
        // A height equal to the diameter passes and leaves a half gap of 0, which makes a plain
        // sphere.
        if (height < 2f * radius) throw new ArgumentOutOfRangeException(nameof(height), $"MeshBuilder.Capsule: height {height} is less than the diameter {2f * radius}");
        // For radius 0.5 and height 2 the half gap is 0.5, so the poles end at y = ±1. An odd ring
        // count is raised by one (5 becomes 6) because Rounded needs a ring exactly on the equator
        // to double; without it, its row count would run past the vertices that were added.
        return Rounded(radius, height * 0.5f - radius, color, segments, rings % 2 == 0 ? rings : rings + 1, name, nameof(Capsule));
    }

    /// <summary>A closed cylinder along y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 16, string name = "Cylinder") =>
        Lathe(radius, radius, height, color, segments, name, nameof(Cylinder));

    /// <summary>A closed cone cut flat along y: base of <paramref name="bottomRadius"/> at −height/2, top of <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, Color color, int segments = 16, string name = "Frustum") =>
        Lathe(bottomRadius, topRadius, height, color, segments, name, nameof(Frustum));

    /// <summary>A closed cone along y: base at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = 16, string name = "Cone") =>
        Lathe(radius, 0f, height, color, segments, name, nameof(Cone));

    /// <summary>
    /// A flat strip of <paramref name="width"/> swept along a Catmull-Rom spline through <paramref name="points"/>,
    /// facing <paramref name="up"/> (y when not given). UV u runs across, v along the length in world units.
    /// </summary>
    public static Mesh Strip(IReadOnlyList<Vector3> points, float width, Color color, int samplesPerSegment = 8, Vector3? up = null, string name = "Strip")
    {
        var path = SplinePath(points, samplesPerSegment, nameof(Strip));
        var upAxis = up ?? Vector3.UnitY;
        var b = new Builder(color);
        float along = 0f;
        for (int i = 0; i < path.Count; i++)
        {
            var (right, normal) = Frame(path, i, upAxis);
            // The length is summed over straight chords between samples, so v follows the sampled
            // path and its value depends on the sampling density.
            if (i > 0) along += Vector3.Distance(path[i - 1], path[i]);
            b.Add(path[i] - right * (width * 0.5f), normal, new Vector2(0f, along));
            b.Add(path[i] + right * (width * 0.5f), normal, new Vector2(1f, along));
            if (i == 0) continue;
            // Sample i owns vertices 2i (left) and 2i + 1 (right). The quad therefore joins a and
            // a + 1 from the previous sample to a + 2 and a + 3 from this one, and the first
            // sample has nothing to join to.
            int a = (i - 1) * 2;
            b.Tri(a, a + 2, a + 3, normal);
            b.Tri(a, a + 3, a + 1, normal);
        }
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>
    /// A profile (x across, y up, in the plane across the path) swept along a polyline or spline path.
    /// Normals are smoothed across the profile; repeat a profile point for a hard edge.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, Color color, bool closedProfile = false, int samplesPerSegment = 1, Vector3? up = null, string name = "Extrusion")
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException($"MeshBuilder.Extrude: the profile needs at least 2 points, got {profile.Count}", nameof(profile));
        // A count of 1 or less, including zero and negatives, keeps the given points and their
        // sharp corners, so the spline's own range check is not reached from here.
        var samples = samplesPerSegment <= 1 ? Polyline(path, nameof(Extrude)) : SplinePath(path, samplesPerSegment, nameof(Extrude));
        var upAxis = up ?? Vector3.UnitY;
        var b = new Builder(color);
        int ring = profile.Count;
        float along = 0f;
        var centre = Vector2.Zero;
        // The average of the profile points serves as the inside reference when the edges are
        // given their facing below.
        foreach (var q in profile) centre += q;
        centre /= ring;
        for (int i = 0; i < samples.Count; i++)
        {
            var (right, normal) = Frame(samples, i, upAxis);
            if (i > 0) along += Vector3.Distance(samples[i - 1], samples[i]);
            // Each sample gets one ring of profile.Count vertices. The normals are zero
            // placeholders, since Build recalculates them from the finished triangles.
            for (int k = 0; k < ring; k++)
                b.Add(samples[i] + right * profile[k].X + normal * profile[k].Y, Vector3.Zero, new Vector2(k / (float)(ring - 1), along));
            if (i == 0) continue;
            // A closed profile has one more edge, from the last point back to the first through
            // the modulo below. Only side walls are made; the two ends of the path stay open.
            int edges = closedProfile ? ring : ring - 1;
            for (int k = 0; k < edges; k++)
            {
                int k1 = (k + 1) % ring;
                int a = (i - 1) * ring + k, bb = (i - 1) * ring + k1, c = i * ring + k1, d = i * ring + k;
                // Outward: away from the profile's centre, in the plane across the path.
                var mid = (profile[k] + profile[k1]) * 0.5f - centre;
                // A two-point profile has its only edge midpoint on the centre, so this vector is
                // zero. Tri then keeps the order it is given, and the order of the two profile
                // points decides which side shows.
                var outward = right * mid.X + normal * mid.Y;
                b.Tri(a, bb, c, outward);
                b.Tri(a, c, d, outward);
            }
        }
        return b.Build(name, recalculateNormals: true);
    }

    /// <summary>Catmull-Rom through the points (the ends are repeated), <paramref name="samplesPerSegment"/> steps per span.</summary>
    public static List<Vector3> SampleSpline(IReadOnlyList<Vector3> points, int samplesPerSegment) => SplinePath(points, samplesPerSegment, nameof(SampleSpline));

    /// <summary>
    /// Shared body for spheres (halfGap 0) and capsules. The member argument is the public method's
    /// name, so that exceptions name what the caller used.
    /// </summary>
    private static Mesh Rounded(float radius, float halfGap, Color color, int segments, int rings, string name, string member)
    {
        // Written as a negated comparison so that NaN is rejected as well, which radius <= 0 would
        // let through.
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), $"MeshBuilder.{member}: radius {radius} must be positive");
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), $"MeshBuilder.{member}: needs at least 3 segments and 2 rings, got {segments} and {rings}");
        var b = new Builder(color);
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float y = MathF.Cos(theta), s = MathF.Sin(theta);
            // A capsule is a sphere split at the equator and pulled apart.
            float shift = i * 2 < rings ? halfGap : i * 2 > rings ? -halfGap : 0f;
            // The loop includes j == segments, so the first column is repeated at the end with u =
            // 1. Sharing the column instead would squeeze the whole texture backwards into the
            // last segment.
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                b.Add(n * radius + new Vector3(0f, shift, 0f), n, new Vector2(j / (float)segments, 1f - i / (float)rings));
            }
            if (halfGap > 0f && i * 2 == rings)
            {
                // The equator ring is doubled so the straight part has its own two edges.
                for (int j = 0; j <= segments; j++)
                {
                    float phi = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                    b.Add(n * radius + new Vector3(0f, -halfGap, 0f), n, new Vector2(j / (float)segments, 0.5f));
                }
            }
        }
        // Rows lie between neighbouring vertex rings. Plain spheres have rings + 1 vertex rings;
        // the doubled equator adds another, and so one more row.
        int rows = halfGap > 0f ? rings + 1 : rings;
        int stride = segments + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < segments; j++)
            {
                // With 16 segments the stride is 17: a and a + 1 lie on the upper ring, c and c +
                // 1 directly below them on the next.
                int a = i * stride + j, c = a + stride;
                // The sum of the normals at two opposite corners points away from the axis or
                // centre, which is enough for Tri to choose the winding. At a pole two corners of
                // the quad coincide, so one of its triangles collapses and is dropped.
                var outward = b.Normal(a) + b.Normal(c + 1);
                b.TriIfArea(a, a + 1, c + 1, outward);
                b.TriIfArea(a, c + 1, c, outward);
            }
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>
    /// Makes the side wall between two radii and then the caps. The top radius may be 0, which
    /// gives a cone.
    /// </summary>
    private static Mesh Lathe(float bottomRadius, float topRadius, float height, Color color, int segments, string name, string member)
    {
        if (!(bottomRadius > 0f) || !(height > 0f)) throw new ArgumentOutOfRangeException(nameof(height), $"MeshBuilder.{member}: radius {bottomRadius} and height {height} must be positive");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), $"MeshBuilder.{member}: needs at least 3 segments, got {segments}");
        var b = new Builder(color);
        float h = height * 0.5f;
        // Rise of the side normal per unit of radial length. Bottom radius 1, top 0 and height 1
        // give slope 1: the wall runs along (-1, 1) in radius and y, and the normal along (1, 1)
        // is perpendicular to it. Equal radii give 0, a horizontal normal.
        float slope = (bottomRadius - topRadius) / height;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var radial = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            var n = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            b.Add(radial * bottomRadius + new Vector3(0f, -h, 0f), n, new Vector2(j / (float)segments, 0f));
            b.Add(radial * topRadius + new Vector3(0f, h, 0f), n, new Vector2(j / (float)segments, 1f));
        }
        for (int j = 0; j < segments; j++)
        {
            // Each column adds its bottom vertex at 2j and its top vertex at 2j + 1. On a cone the
            // top vertices share one position, so the first triangle is skipped and the second
            // alone forms the side.
            int a = j * 2;
            var outward = b.Normal(a) + b.Normal(a + 2);
            b.TriIfArea(a, a + 1, a + 3, outward);
            b.TriIfArea(a, a + 3, a + 2, outward);
        }
        // The caps add their own rim vertices instead of reusing the wall's, because the normals
        // differ there and sharing them would blur the hard edge.
        Cap(b, bottomRadius, -h, -Vector3.UnitY, segments);
        if (topRadius > 0f) Cap(b, topRadius, h, Vector3.UnitY, segments);
        return b.Build(name, recalculateNormals: false);
    }

    /// <summary>
    /// Builds a triangle fan around a centre vertex. The loop order is the same for both caps; Tri
    /// flips the winding according to n.
    /// </summary>
    private static void Cap(Builder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        // Only the sign of this matters: it stays negative until one rim vertex exists. From then
        // on v - 1 is the previous rim vertex, as the rim is added without anything in between.
        int first = -1;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            int v = b.Add(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), n, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
            if (first >= 0) b.Tri(centre, v - 1, v, n);
            first = v;
        }
    }

    /// <summary>
    /// Common path check for Strip, Extrude and SampleSpline. The caller's points are copied into a
    /// new list.
    /// </summary>
    private static List<Vector3> Polyline(IReadOnlyList<Vector3> points, string member)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"MeshBuilder.{member}: the path needs at least 2 points, got {points.Count}", nameof(points));
        return points.ToList();
    }

    /// <summary>
    /// Returns (points - 1) * samplesPerSegment + 1 samples: 3 points at 8 steps give 17.
    /// </summary>
    private static List<Vector3> SplinePath(IReadOnlyList<Vector3> points, int samplesPerSegment, string member)
    {
        var p = Polyline(points, member);
        if (samplesPerSegment < 1) throw new ArgumentOutOfRangeException(nameof(samplesPerSegment), $"MeshBuilder.{member}: samples per segment {samplesPerSegment} must be at least 1");
        var result = new List<Vector3>();
        for (int i = 0; i < p.Count - 1; i++)
        {
            // Clamping the indices repeats the end points, so the first and last spans have the
            // four control points the formula needs.
            Vector3 p0 = p[Math.Max(i - 1, 0)], p1 = p[i], p2 = p[i + 1], p3 = p[Math.Min(i + 2, p.Count - 1)];
            for (int s = 0; s < samplesPerSegment; s++)
            {
                // t starts at 0, where the formula yields exactly p1, and never reaches 1, so the
                // point where two spans meet is added once, by the later span. Steps in t are not
                // equal distances: two points at x = 0 and 10 with 4 steps give 0, 2.03, 5, 7.97
                // and 10.
                float t = s / (float)samplesPerSegment, t2 = t * t, t3 = t2 * t;
                result.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        // No span emits its own end, so the final point has to be added here.
        result.Add(p[^1]);
        return result;
    }

    /// <summary>Right and up of the path at sample <paramref name="i"/>.</summary>
    private static (Vector3 right, Vector3 up) Frame(List<Vector3> path, int i, Vector3 upAxis)
    {
        // Uses the neighbours on both sides, so a corner gets the averaged direction; at the two
        // ends the clamped index leaves a one-sided difference.
        var forward = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
        // Coincident neighbours have no direction, and normalizing a zero vector would give NaN,
        // hence the fixed axis.
        forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(upAxis, forward);
        // A path running parallel to the up axis makes the cross product vanish. Going straight up
        // with y as up, right becomes x and the returned up becomes -z.
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        return (right, Vector3.Normalize(Vector3.Cross(forward, right)));
    }

    /// <summary>
    /// Collects one mesh in a single colour. Positions, normals and UVs grow together in Add, so
    /// one index addresses the same vertex in all three lists.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();
        private readonly Color32 color;

        public Builder(Color color) => this.color = color;

        /// <summary>
        /// Lets Rounded and Lathe read stored normals back when they work out an outward direction.
        /// </summary>
        public Vector3 Normal(int i) => normals[i];

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle facing <paramref name="outward"/> (clockwise from that side).</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // The cross product gives the side the order a, b, c faces. If it points against
            // outward, swapping b and c turns the triangle round; a dot product of exactly 0
            // leaves the order alone.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Skips the slivers at a sphere's poles and a cone's apex.</summary>
        public void TriIfArea(int a, int b, int c, Vector3 outward)
        {
            // The limit is absolute and applies to the squared cross product, not relative to the
            // mesh size. A right triangle with legs of 0.001 gives 1e-12 and stays; legs of 0.0001
            // give 1e-16 and it is dropped.
            if (Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).LengthSquared() < 1e-14f) return;
            Tri(a, b, c, outward);
        }

        public Mesh Build(string name, bool recalculateNormals)
        {
            var mesh = new Mesh { name = name };
            mesh.vertices = positions.ToArray();
            mesh.uv = uvs.ToArray();
            var c = new Color32[positions.Count];
            Array.Fill(c, color);
            mesh.colors32 = c;
            mesh.triangles = indices.ToArray();
            // Recalculation comes after positions and triangles are set because it derives from
            // them; the normals passed to Add are then not used.
            if (recalculateNormals) mesh.RecalculateNormals();
            else mesh.normals = normals.ToArray();
            return mesh;
        }
    }
}
