using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velkin.Engine.Simulation.Hulls;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A triangle mesh (road sections, static props) or, with <see cref="convex"/>, the convex hull of its
/// vertices. A non-convex mesh can only be static or kinematic.
/// </summary>
public class MeshCollider : Collider
{
    private Mesh? meshValue;
    private Vector3[] vertexValues = Array.Empty<Vector3>();
    private int[] triangleValues = Array.Empty<int>();
    private bool convexValue;

    /// <summary>
    /// For a static triangle mesh, the friction of every contact made with it, in place of the pair's combined
    /// value (which takes the larger of the two); null keeps the combined value.
    /// </summary>
    public float? contactFriction;

    /// <summary>The mesh whose vertices and triangles are read when the collider is built.</summary>
    public Mesh? sharedMesh
    {
        get => meshValue;
        set
        {
            meshValue = value;
            if (value is not null)
            {
                vertexValues = value.vertices;
                triangleValues = value.triangles;
            }
            else
            {
                vertexValues = Array.Empty<Vector3>();
                triangleValues = Array.Empty<int>();
            }
            Rebuild();
        }
    }

    public bool convex
    {
        get => convexValue;
        set
        {
            if (convexValue == value) return;
            convexValue = value;
            Rebuild();
        }
    }

    public int triangleCount => triangleValues.Length / 3;

    /// <summary>
    /// Builds the static triangle tree of the mesh where the collider stands now, ahead of an activation (a road
    /// section placed before it is laid): a static mesh of the same geometry switched on later at the same place and
    /// scale takes it instead of building it in that frame. It is the tree the activation would build, so the
    /// simulation is the same. Nothing for a convex collider or one in the world already.
    /// </summary>
    public void PrepareTree()
    {
        if (convexValue || isInWorld) return;
        PhysicsWorld.Instance.PrepareTree(this, transform.position, transform.rotation, AbsScale(transform));
    }

    /// <summary>
    /// The same for where the collider would stand if <paramref name="root"/> (its object's own transform or an
    /// ancestor's) stood unparented at that pose: the tree a copy of <paramref name="root"/>'s tree takes when it is
    /// placed there and switched on (a template's collider, for a copy not made yet). Nothing when
    /// <paramref name="root"/> holds no such collider.
    /// </summary>
    public void PrepareTree(Transform root, Vector3 rootPosition, Quaternion rootRotation)
    {
        ArgumentNullException.ThrowIfNull(root, nameof(root));
        if (convexValue || isInWorld || transform.PoseUnder(root, rootPosition, rootRotation) is not { } pose) return;
        PhysicsWorld.Instance.PrepareTree(this, pose.position, pose.rotation, AbsScale(pose.scale));
    }

    /// <summary>Whether a tree built ahead waits for this geometry where the collider stands now.</summary>
    public bool treePrepared => preparedTree is not null;

    internal MeshTree? preparedTree => convexValue ? null : PhysicsWorld.Instance.PreparedTreeFor(this, AbsScale(transform), take: false);

    /// <summary>Whether the tree the collider is in the world with was built ahead (by either <c>PrepareTree</c>), for this collider or a copy of its geometry.</summary>
    public bool builtAhead { get; internal set; }

    internal Vector3[] vertexArray => vertexValues;

    internal int[] triangleArray => triangleValues;

    /// <summary>Sets the geometry from raw arrays (three indices per triangle).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices, nameof(vertices));
        ArgumentNullException.ThrowIfNull(triangles, nameof(triangles));
        if (triangles.Length % 3 != 0) throw new ArgumentException($"MeshCollider.SetTriangles: the index count {triangles.Length} is not a multiple of 3", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"MeshCollider.SetTriangles: index {i} is outside the {vertices.Length} vertices");
        meshValue = null;
        vertexValues = (Vector3[])vertices.Clone();
        triangleValues = (int[])triangles.Clone();
        Rebuild();
    }

    internal override void BuildConvex(Vector3 scale, List<(RigidBodyShape shape, Vector3 position, Quaternion rotation)> output)
    {
        if (!convexValue || vertexValues.Length < 4) return;
        var points = new JVector[vertexValues.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (vertexValues[i] * scale).ToJ();
        output.Add((ConvexHulls.Shape(points), Vector3.Zero, Quaternion.Identity));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal override bool BuildIndexedTriangles(Vector3 scale, List<(Vector3 a, Vector3 b, Vector3 c, int index)> output)
    {
        if (convexValue) return false;
        for (int i = 0; i + 2 < triangleValues.Length; i += 3)
        {
            var a = vertexValues[triangleValues[i]] * scale;
            var b = vertexValues[triangleValues[i + 1]] * scale;
            var c = vertexValues[triangleValues[i + 2]] * scale;
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            output.Add((a, b, c, i / 3));
        }
        return true;
    }

    internal override JTriangle[]? BuildTriangles(Vector3 scale)
    {
        if (convexValue) return null;
        var soup = new List<JTriangle>(triangleValues.Length / 3);
        for (int i = 0; i + 2 < triangleValues.Length; i += 3)
        {
            var a = vertexValues[triangleValues[i]] * scale;
            var b = vertexValues[triangleValues[i + 1]] * scale;
            var c = vertexValues[triangleValues[i + 2]] * scale;
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue;
            soup.Add(new JTriangle(a.ToJ(), b.ToJ(), c.ToJ()));
        }
        return soup.ToArray();
    }
}
