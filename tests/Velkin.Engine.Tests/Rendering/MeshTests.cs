/*
 * Checks the rules for mesh data: vertex and index limits, winding, bounds, segment hits, built
 * shapes, combining and blend shapes. The tests work on the arrays a mesh gives back and need no
 * window. One winding rule runs through them: for corners a, b, c the cross product of b - a and c
 * - a points out of the drawn face, and vertex normals must agree with it.
 */
namespace Velkin.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void More_than_65535_vertices_are_refused()
    {
        var mesh = new Mesh();
        var e = Assert.Throws<ArgumentException>(() => mesh.vertices = new Vector3[Mesh.MaxVertices + 1]);
        Assert.Contains("Mesh.vertices", e.Message);
        Assert.Contains("65536", e.Message);
        // The refused array was one vertex too long; the limit itself must still be accepted, on
        // the same mesh that threw.
        mesh.vertices = new Vector3[Mesh.MaxVertices];
        Assert.Equal(65535, mesh.vertexCount);
    }

    [Fact]
    public void Channels_must_match_the_vertex_count_and_indices_must_be_in_range()
    {
        var mesh = new Mesh { vertices = new Vector3[3] };
        Assert.Throws<ArgumentException>(() => mesh.normals = new Vector3[2]);
        // Two indices make no whole triangle. Assert.Throws matches the exact type, so this must
        // stay a plain ArgumentException, unlike the index 3 below, which is out of range for
        // three vertices.
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Contains("Mesh.triangles", e.Message);
    }

    [Fact]
    public void Clockwise_triangle_faces_the_viewer_and_bounds_cover_the_vertices()
    {
        // Seen from −z with x right and y up, (0,0) → (0,1) → (1,0) runs clockwise.
        var mesh = new Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 2)] };
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        // The edges (0, 1, 0) and (1, 0, 2) have the cross product (2, 0, -1), whose negative z
        // points back at the viewer.
        Assert.True(mesh.normals[0].Z < 0f);
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.bounds.min);
        Assert.Equal(new Vector3(1f, 1f, 2f), mesh.bounds.max);
    }

    [Theory]
    // A quad in the plane z = 0 from (0,0) to (1,1): met from either side, missed beside it and short of it.
    [InlineData(0.5f, 0.5f, -1f, 0.5f, 0.5f, 1f, true)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0.5f, -1f, true)]
    [InlineData(1.5f, 0.5f, -1f, 1.5f, 0.5f, 1f, false)]
    [InlineData(0.5f, 0.5f, -1f, 0.5f, 0.5f, -0.1f, false)]
    public void A_segment_meets_the_triangles_drawn_either_face(float ax, float ay, float az, float bx, float by, float bz, bool meets)
    {
        var mesh = new Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)] };
        // The two triangles share the diagonal from (0, 0) to (1, 1), and the segments through
        // (0.5, 0.5) cross exactly there, so a hit on a shared edge has to count.
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        Assert.Equal(meets, mesh.Intersects(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
    }

    /// <summary>
    /// These names pick the arm of the switch in the test below. The cone is its default arm, so a
    /// name added here without an arm of its own would test the cone again.
    /// </summary>
    public static TheoryData<string> shapes => new() { "box", "sphere", "capsule", "cylinder", "cone" };

    [Theory]
    [MemberData(nameof(shapes))]
    public void Built_shapes_face_outwards_with_normals_that_agree(string shape)
    {
        var c = new Color(0.2f, 0.4f, 0.6f);
        var mesh = shape switch
        {
            "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f), c),
            "sphere" => MeshBuilder.Sphere(1f, c),
            "capsule" => MeshBuilder.Capsule(0.5f, 3f, c),
            "cylinder" => MeshBuilder.Cylinder(1f, 2f, c),
            _ => MeshBuilder.Cone(1f, 2f, c),
        };
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The shapes are convex around the origin, so the way from the origin to a triangle's
            // centre also points outwards and can judge the winding. A shape with the origin
            // outside it would need another reference point.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            // The first corner's normal stands for the triangle; the other two corners are not
            // checked here.
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"{shape}: triangle {i / 3} disagrees with its vertex normal");
        }
        Assert.All(mesh.colors32, x => Assert.Equal((Color32)c, x));
    }

    [Fact]
    public void Strip_follows_the_spline_and_faces_up()
    {
        var mesh = MeshBuilder.Strip([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 20)], 4f, Color.white, samplesPerSegment: 4);
        // Three points make two segments of 4 samples, which is 8 steps and so 9 rows, with two
        // vertices to a row.
        Assert.Equal(2 * 9, mesh.vertexCount);
        Assert.All(mesh.normals, x => Assert.True(x.Y > 0.99f));
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0f, "strip triangles face up");
        // Vertices come in pairs across the strip, so the first two lie its full width of 4 apart
        // and the midpoint of the last two is the final control point.
        Assert.Equal(4f, Vector3.Distance(v[0], v[1]), 3);
        Assert.Equal(new Vector3(5, 0, 20), (v[^1] + v[^2]) / 2f);
    }

    [Fact]
    public void Extruded_profile_faces_away_from_its_centre()
    {
        Vector2[] square = [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)];
        var mesh = MeshBuilder.Extrude(square, [Vector3.Zero, new Vector3(0, 0, 10)], Color.white, closedProfile: true);
        var v = mesh.vertices;
        var t = mesh.triangles;
        // Four sides of two triangles make 8, with nothing left over for end caps.
        Assert.Equal(8 * 3, t.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The profile is swept along z, so z is dropped and the centroid is measured from the
            // axis; its distance along the sweep says nothing about outwards.
            Assert.True(Vector3.Dot(face, centroid with { Z = 0f }) > 0f, $"side triangle {i / 3} faces inwards");
        }
    }
}

/// <summary>
/// Covers joining meshes under transforms, where mirroring and the vertex limit need care. The
/// first test uses two boxes on either side of the origin, so a vertex's sign in x tells which box
/// it came from.
/// </summary>
public sealed class CombineMeshesTests
{
    [Fact]
    public void Combined_meshes_are_moved_keep_their_colours_and_face_outwards_even_when_mirrored()
    {
        var red = MeshBuilder.Box(Vector3.One, new Color(1f, 0f, 0f));
        var green = MeshBuilder.Box(Vector3.One, new Color(0f, 1f, 0f));
        var combined = new Mesh();
        // The scale of -1 in x mirrors the green box, which reverses its winding. Unless the
        // combining turns those triangles round again, they face inwards and the loop below fails.
        combined.CombineMeshes(
        [
            new CombineInstance { mesh = red, transform = Matrix4x4.CreateTranslation(-5f, 0f, 0f) },
            new CombineInstance { mesh = green, transform = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f) },
        ]);

        // A box has 4 vertices on each of 6 faces, so 24, and two boxes make 48.
        Assert.Equal(48, combined.vertexCount);
        Assert.Equal(new Vector3(-5.5f, -0.5f, -0.5f), combined.bounds.min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), combined.bounds.max);
        Assert.Equal(new Color32(255, 0, 0, 255), combined.colors32[0]);
        // Vertices keep the order of the instances: the first belongs to the red box and the last
        // to the green one.
        Assert.Equal(new Color32(0, 255, 0, 255), combined.colors32[^1]);
        var v = combined.vertices;
        var n = combined.normals;
        var t = combined.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var centre = v[t[i]].X < 0f ? new Vector3(-5f, 0f, 0f) : new Vector3(5f, 0f, 0f);
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void Combining_past_the_16_bit_limit_is_refused()
    {
        // One mesh of 40000 vertices fits, but two make 80000, past the limit of 65535, so the
        // check must look at the sum.
        var big = new Mesh { vertices = new Vector3[40000] };
        var e = Assert.Throws<ArgumentException>(() => new Mesh().CombineMeshes(
        [
            new CombineInstance { mesh = big, transform = Matrix4x4.Identity },
            new CombineInstance { mesh = big, transform = Matrix4x4.Identity },
        ]));
        Assert.Contains("Mesh.CombineMeshes", e.Message);
    }
}

/// <summary>
/// Covers blend shapes, whose weighted offsets are added to the rest positions and show up in the
/// vertices a mesh returns.
/// </summary>
public sealed class MeshBlendShapeTests
{
    /// <summary>
    /// Builds a new mesh at each call, so it also serves as the untouched rest to compare with. The
    /// points lie on one line, as their positions are what counts here.
    /// </summary>
    private static Mesh Strip() => new() { vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f)], triangles = [0, 1, 2] };

    [Fact]
    public void Shapes_move_the_vertices_by_their_weights_share_together_and_leave_the_rest_at_zero()
    {
        var mesh = Strip();
        mesh.AddBlendShapeFrame("Lift", 100f, [Vector3.Zero, new(0f, 2f, 0f), Vector3.Zero], null, null);
        mesh.AddBlendShapeFrame("Push", 50f, [new(0f, 0f, 1f), Vector3.Zero, new(0f, 0f, 1f)], null, null);
        // Taken after the shapes are added, so a later rise can come from the weight alone.
        int version = mesh.version;
        mesh.SetBlendShapeWeight(0, 50f);
        // A frame's offsets apply in full at the frame's own weight: 50 of 100 moves the vertex by
        // half of 2, which is 1.
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.vertices[1]);
        Assert.True(mesh.version > version, "a new weight does not reach the drawn copy");
        // The second shape's frame is at 50: at 100 it moves twice its offsets, added to the first.
        mesh.SetBlendShapeWeight(1, 100f);
        Assert.Equal([new(0f, 0f, 2f), new(1f, 1f, 0f), new(2f, 0f, 2f)], mesh.vertices);
        Assert.Equal(2f, mesh.bounds.max.Z, 4);
        mesh.SetBlendShapeWeight(0, 0f);
        mesh.SetBlendShapeWeight(1, 0f);
        // The comparison is exact, so going back to zero may leave no rounding error from the
        // earlier weights.
        Assert.Equal(Strip().vertices, mesh.vertices);
    }

    [Fact]
    public void New_vertices_are_the_new_rest_and_mismatched_offsets_are_refused()
    {
        var mesh = Strip();
        mesh.AddBlendShapeFrame("Lift", 100f, [Vector3.Zero, new(0f, 2f, 0f), Vector3.Zero], null, null);
        mesh.SetBlendShapeWeight(0, 100f);
        // Set while the shape is at full weight: the new positions are taken as the rest and the
        // offset goes on top, so y reads 5 + 2 = 7, and 5 once the weight is zero.
        mesh.vertices = [new(0f, 5f, 0f), new(1f, 5f, 0f), new(2f, 5f, 0f)];
        Assert.Equal(new Vector3(1f, 7f, 0f), mesh.vertices[1]);
        mesh.SetBlendShapeWeight(0, 0f);
        Assert.Equal(new Vector3(1f, 5f, 0f), mesh.vertices[1]);
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Short", 100f, [Vector3.Zero], null, null));
        // Offsets are scaled by weight over frame weight, which has no meaning for a frame at 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.AddBlendShapeFrame("Flat", 0f, new Vector3[3], null, null));
        // A shape with a name only moves nothing.
        mesh.AddBlendShapeFrame("Named");
        // Index 1 is the named shape as long as the two refused calls above add none.
        mesh.SetBlendShapeWeight(1, 100f);
        Assert.Equal(new Vector3(1f, 5f, 0f), mesh.vertices[1]);
    }
}
