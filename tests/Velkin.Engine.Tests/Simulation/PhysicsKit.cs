/*
 * Builds simple scenes out of GameObjects and colliders, advances them, and offers a probe that
 * logs physics callbacks as text. The makers add to the one static runtime, so a test resets
 * Runtime first, then builds, then calls Steps. Ground, mesh sections and triggers get no
 * Rigidbody, while Ball and Box return theirs for the test to adjust. The probe's entries end in
 * the other object's name, so the names given to the makers tell them apart.
 */
namespace Velkin.Engine.Tests.Simulation;

/// <summary>Tiny headless worlds: a ground, boxes and balls, and a probe that records physics callbacks.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Steps passes this as the frame time, and tests count one such frame as one simulation step.
    /// </summary>
    public const float Step = 1f / 60f;

    public static GameObject Ground(float size = 40f, int layer = 0)
    {
        var go = new GameObject("Ground") { layer = layer };
        // The box is 1 thick, so its top lies at y = 0 and a unit box placed at y = 0.5 touches it
        // from the start.
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>A flat triangle-mesh strip along +z, top at y = 0.</summary>
    public static GameObject MeshRoad(float width = 40f, float length = 2000f, float cell = 10f) => MeshSection(-50f, width, length, cell, "Road");

    /// <summary>A flat grid of square cells from z = <paramref name="start"/>, centred on x = 0; neighbouring sections share their border vertices.</summary>
    public static GameObject MeshSection(float start, float width, float length, float cell, string name = "Section")
    {
        var go = new GameObject(name);
        // The casts truncate, so width and length should be multiples of the cell: a length of 25
        // with cells of 10 gives only 20.
        int nx = (int)(width / cell), nz = (int)(length / cell);
        var vertices = new List<Vector3>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                vertices.Add(new Vector3(-width / 2f + x * cell, 0f, start + z * cell));
        var tris = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Vertices lie row by row, nx + 1 to a row. With nx = 2, the cell at x = 1, z = 1
                // has i = 4 and the triangles 4, 7, 5 and 5, 7, 8, both wound so that their
                // right-handed normal points up.
                int i = z * (nx + 1) + x;
                tris.AddRange(new[] { i, i + nx + 1, i + 1, i + 1, i + nx + 1, i + nx + 2 });
            }
        go.AddComponent<MeshCollider>().SetTriangles(vertices.ToArray(), tris.ToArray());
        return go;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static GameObject TriggerBox(Vector3 position, Vector3 size, string name = "Trigger")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Step);
    }
}

/// <summary>Records every contact and trigger callback in order, and can run a handler on collision enter.</summary>
internal sealed class PhysicsProbe : ContactBehaviour
{
    /// <summary>
    /// Stay callbacks are not recorded, so a resting contact adds one entry, not one a step.
    /// </summary>
    public readonly List<string> log = new();
    public readonly List<Collision> enters = new();
    public Action<Collision>? onEnter;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        log.Add("enter " + collision.gameObject.name);
        enters.Add(collision);
        // Runs last, so the entry is already logged if the handler throws or destroys something.
        onEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => log.Add("exit " + collision.gameObject.name);

    protected internal override void OnTriggerEnter(Collider other) => log.Add("trigger enter " + other.gameObject.name);

    protected internal override void OnTriggerExit(Collider other) => log.Add("trigger exit " + other.gameObject.name);

    /// <summary>
    /// Matches the whole entry, so "enter Ball" does not count "trigger enter Ball".
    /// </summary>
    public int Count(string entry) => log.Count(e => e == entry);
}
