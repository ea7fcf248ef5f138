/*
 * Builds the scenes the physics benchmarks step, by creating engine objects in whatever runtime is
 * current; callers reset the runtime before building and again when done. Everything that needs
 * the ground takes it from the one Height formula: section meshes sample it, coins sit above it,
 * and the ragdoll benchmark measures clearance against it. A driving benchmark lays a
 * StreamedRoad, puts a Car on it, then before each frame calls Advance with the car's z, while
 * Cruise corrects speed and steering in FixedUpdate. The ragdoll is built from the Rig table in a
 * single pass that depends on the table's order.
 */
using Velkin.Engine;

namespace Velkin.Bench.Physics;

/// <summary>
/// Headless run scenes for the physics benchmarks: a rolling road streamed in sections, a car held at a
/// cruising speed by its drive torque, a ragdoll of eleven parts, and a line of trigger coins.
/// </summary>
internal static class RunScenes
{
    public const float Step = 1f / 60f;
    /// <summary>
    /// StreamedRoad's spacing and SectionMesh's extent both use this, so sections meet without gap
    /// or overlap. At 30 m/s and 1/60 s a frame the car covers 0.5 m, so a new section is due about
    /// every 200 frames.
    /// </summary>
    public const float SectionLength = 100f;
    public const float RoadWidth = 12f;

    /// <summary>Vertices and triangles of one section from z = start; neighbours share their border vertices.</summary>
    public static (Vector3[] vertices, int[] triangles) SectionMesh(float start, int triangleCount)
    {
        // 1,400 triangles: 7 across by 100 along; 5,600: 14 by 200.
        int across = triangleCount >= 5600 ? 14 : 7;
        // Each cell is two triangles: 1400 / (2 * 7) = 100 rows and 5600 / (2 * 14) = 200. Integer
        // division drops a remainder, so a count that isn't a multiple of 14 (or of 28 from 5,600
        // up) gives fewer triangles than asked.
        int along = triangleCount / (2 * across);
        var vertices = new Vector3[(across + 1) * (along + 1)];
        for (int z = 0; z <= along; z++)
        {
            // The cast keeps the division from truncating to zero. The last row has the ratio
            // exactly 1 and lands on start + 100, the next section's first row, so heights agree
            // at the seam.
            float zz = start + (float)z / along * SectionLength;
            for (int x = 0; x <= across; x++)
            {
                float xx = -RoadWidth / 2f + (float)x / across * RoadWidth;
                // Row by row along z, across + 1 vertices to a row; the index arithmetic below
                // relies on this layout.
                vertices[z * (across + 1) + x] = new Vector3(xx, Height(xx, zz), zz);
            }
        }
        var triangles = new int[across * along * 6];
        int t = 0;
        for (int z = 0; z < along; z++)
            for (int x = 0; x < across; x++)
            {
                int i = z * (across + 1) + x;
                // Both triangles of a cell are wound so that (second - first) × (third - first)
                // points to +Y. Swapping two indices would turn that face downwards.
                triangles[t++] = i;
                triangles[t++] = i + across + 1;
                triangles[t++] = i + 1;
                triangles[t++] = i + 1;
                triangles[t++] = i + across + 1;
                triangles[t++] = i + across + 2;
            }
        return (vertices, triangles);
    }

    /// <summary>Long gentle swells and a slight camber.</summary>
    public static float Height(float x, float z) => 0.6f * MathF.Sin(z * 2f * MathF.PI / 90f) - 0.01f * MathF.Abs(x);

    public static GameObject Section(float start, int triangleCount)
    {
        var (vertices, triangles) = SectionMesh(start, triangleCount);
        var go = new GameObject("Section");
        // The vertices already carry the section's world z, so the object stays where it was
        // created; moving it to start as well would offset the road twice.
        go.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);
        return go;
    }

    /// <summary>Road laid ahead of a car and taken away behind it: five sections, three of them ahead.</summary>
    public sealed class StreamedRoad
    {
        private readonly Queue<GameObject> sections = new();
        private readonly int triangles;
        /// <summary>
        /// Start z of the next section to lay. Beginning one section back puts the first five at
        /// -100 to 400, so a car at z = 0 has one behind it, one under it and three ahead.
        /// </summary>
        private float next = -SectionLength;

        public StreamedRoad(int triangles)
        {
            this.triangles = triangles;
            for (int i = 0; i < 5; i++) Add();
        }

        /// <summary>Lays one section ahead and removes the last behind when the car needs it; true when it did.</summary>
        public bool Advance(float carZ)
        {
            // After construction next is 400, so nothing happens until the car passes z = 100.
            // Then 400 to 500 is laid, -100 to 0 goes, and the limit becomes 200. One call moves
            // the road by one section at most, so it must be called often enough that the car
            // doesn't cross more than one between calls.
            if (carZ <= next - 3f * SectionLength) return false;
            Add();
            // The queue holds sections in the order laid, so its head is the one furthest behind.
            // Adding one and removing one keeps the count at five.
            EngineObject.DestroyImmediate(sections.Dequeue());
            return true;
        }

        private void Add()
        {
            sections.Enqueue(Section(next, triangles));
            next += SectionLength;
        }
    }

    /// <summary>A 1,200 kg car: hull, four wheels, rear drive held at the target speed.</summary>
    public static (Rigidbody body, Cruise cruise) Car(Vector3 position, float speed)
    {
        var root = new GameObject("Car");
        root.transform.position = position;
        var hull = new GameObject("Hull", root.transform);
        hull.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, -0.3f, 0f);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        // Order matters: Cruise steers wheels 0 and 1, the front pair at z = 1.3, and drives 2 and
        // 3, the rear pair.
        var spots = new[] { new Vector3(-0.8f, -0.2f, 1.3f), new Vector3(0.8f, -0.2f, 1.3f), new Vector3(-0.8f, -0.2f, -1.3f), new Vector3(0.8f, -0.2f, -1.3f) };
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i, root.transform);
            w.transform.localPosition = spots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wheels[i] = wc;
        }
        rb.velocity = new Vector3(0f, 0f, speed);
        var cruise = root.AddComponent<Cruise>();
        // These must be set before the next physics step, because FixedUpdate indexes four wheels
        // and the default array is empty.
        cruise.body = rb;
        cruise.wheels = wheels;
        cruise.targetSpeed = speed;
        return (rb, cruise);
    }

    /// <summary>Drive torque from a PI loop on speed (a real car's range), steering back to the road's middle.</summary>
    public sealed class Cruise : Behaviour
    {
        public Rigidbody body = null!;
        public WheelCollider[] wheels = Array.Empty<WheelCollider>();
        public float targetSpeed = 30f;
        private float integral;

        protected internal override void FixedUpdate()
        {
            var forward = body.transform.forward;
            float speed = Vector3.Dot(body.velocity, forward);
            float error = targetSpeed - speed;
            // Clamped so that a long spell below or above the target can't build up without bound;
            // at the limit of 20 this term is worth 4000, already past the torque clamp.
            integral = Math.Clamp(integral + error * Time.fixedDeltaTime, -20f, 20f);
            // With no integral, an error of 1 m/s gives 800, or 400 per rear wheel, and 2.5 m/s
            // reaches the 2000 limit. Above the target speed the torque turns negative and slows
            // the car.
            float torque = Math.Clamp(800f * error + 200f * integral, -2000f, 2000f);
            wheels[2].motorTorque = wheels[3].motorTorque = torque / 2f;
            float heading = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            // Degrees. A car 1 m towards +X and pointing along +Z steers -4; a heading of 2°
            // towards +X adds -3, which damps the swing back to the middle.
            float steer = Math.Clamp(-4f * body.position.X - 1.5f * heading, -10f, 10f);
            wheels[0].steerAngle = wheels[1].steerAngle = steer;
        }
    }

    private enum Part { Pelvis, Chest, Head, UpperArmL, ForearmL, UpperArmR, ForearmR, ThighL, ShinL, ThighR, ShinR }

    /// <summary>
    /// The offset is the joint's place in the parent's local space. The size depends on the shape:
    /// full extents for a box, radius in X for the head, radius in X and height in Y for a capsule.
    /// An axis of 0 lays the limb along X, otherwise along Y.
    /// </summary>
    private readonly record struct Limb(Part part, Part? parent, Vector3 offset, Vector3 size, bool capsule, int axis, float mass);

    /// <summary>
    /// A parent must come before its children, since Ragdoll looks it up among the parts already
    /// built. Pelvis and chest must stay first and second, because the ragdoll benchmark reads them
    /// as parts[0] and parts[1].
    /// </summary>
    private static readonly Limb[] Rig =
    {
        new(Part.Pelvis, null, Vector3.Zero, new(0.35f, 0.2f, 0.2f), false, 1, 10f),
        new(Part.Chest, Part.Pelvis, new(0f, 0.3f, 0f), new(0.4f, 0.35f, 0.22f), false, 1, 12f),
        new(Part.Head, Part.Chest, new(0f, 0.33f, 0f), new(0.12f, 0f, 0f), false, 1, 4f),
        new(Part.UpperArmL, Part.Chest, new(-0.32f, 0.1f, 0f), new(0.06f, 0.3f, 0f), true, 0, 2f),
        new(Part.ForearmL, Part.UpperArmL, new(-0.3f, 0f, 0f), new(0.05f, 0.28f, 0f), true, 0, 1.5f),
        new(Part.UpperArmR, Part.Chest, new(0.32f, 0.1f, 0f), new(0.06f, 0.3f, 0f), true, 0, 2f),
        new(Part.ForearmR, Part.UpperArmR, new(0.3f, 0f, 0f), new(0.05f, 0.28f, 0f), true, 0, 1.5f),
        new(Part.ThighL, Part.Pelvis, new(-0.1f, -0.3f, 0f), new(0.08f, 0.42f, 0f), true, 1, 5f),
        new(Part.ShinL, Part.ThighL, new(0f, -0.42f, 0f), new(0.06f, 0.42f, 0f), true, 1, 3f),
        new(Part.ThighR, Part.Pelvis, new(0.1f, -0.3f, 0f), new(0.08f, 0.42f, 0f), true, 1, 5f),
        new(Part.ShinR, Part.ThighR, new(0f, -0.42f, 0f), new(0.06f, 0.42f, 0f), true, 1, 3f),
    };

    /// <summary>The ragdoll's parts and each joint's two anchor points (child side, parent side) for measuring gaps.</summary>
    public static (List<Rigidbody> parts, List<(Transform child, Transform parent, Vector3 onParent)> joints) Ragdoll(Vector3 at)
    {
        var parts = new Dictionary<Part, Rigidbody>();
        var joints = new List<(Transform, Transform, Vector3)>();
        foreach (var limb in Rig)
        {
            var go = limb.parent is { } p ? new GameObject(limb.part.ToString(), parts[p].transform) : new GameObject(limb.part.ToString());
            go.transform.localPosition = limb.parent is null ? at : limb.offset;
            // The head is tested first: it isn't marked as a capsule, and its size has only X
            // filled, so the box branch would give it no height or depth.
            if (limb.part == Part.Head) go.AddComponent<SphereCollider>().radius = limb.size.X;
            else if (limb.capsule)
            {
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = limb.size.X;
                c.height = limb.size.Y;
                c.direction = limb.axis;
                // Shifts the capsule half its height away from the joint, so the pivot is at the
                // limb's inner end. The left upper arm is centred at x = -0.15 and ends at -0.3,
                // just where the forearm's offset puts the elbow.
                c.center = limb.axis == 0 ? new Vector3(MathF.Sign(limb.offset.X) * limb.size.Y / 2f, 0f, 0f) : new Vector3(0f, -limb.size.Y / 2f, 0f);
            }
            else go.AddComponent<BoxCollider>().size = limb.size;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = limb.mass;
            rb.collisionDetectionMode = CollisionDetectionMode.Continuous;
            rb.angularDrag = 0.5f;
            rb.drag = 0.05f;
            parts[limb.part] = rb;
            if (limb.parent is { } parent)
            {
                var j = go.AddComponent<CharacterJoint>();
                j.connectedBody = parts[parent];
                j.axis = limb.axis == 0 ? Vector3.UnitX : Vector3.UnitY;
                j.swingAxis = Vector3.UnitZ;
                j.lowTwistLimit = new SoftJointLimit(-30f);
                j.highTwistLimit = new SoftJointLimit(30f);
                j.swing1Limit = new SoftJointLimit(60f);
                j.swing2Limit = new SoftJointLimit(30f);
                // The child's origin and this offset on the parent coincide when built, so any
                // distance between them later is the joint's stretch.
                joints.Add((go.transform, parts[parent].transform, limb.offset));
            }
        }
        return (parts.Values.ToList(), joints);
    }

    /// <summary>A static trigger coin that counts what enters it.</summary>
    public sealed class Coin : ContactBehaviour
    {
        /// <summary>
        /// Shared by all coins and counts enter events, not distinct coins.
        /// </summary>
        public static int collected;

        protected internal override void OnTriggerEnter(Collider other) => collected++;
    }

    public static List<GameObject> Coins(int count, float spacing)
    {
        var coins = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Coin");
            // Lanes cycle through x = -2.5, 0 and 2.5. With 2,000 coins 2.4 m apart, z runs from
            // 20 to 4817.6, far beyond the sections laid at the start, which is why the height
            // comes from the formula.
            float x = (i % 3 - 1) * 2.5f, z = 20f + i * spacing;
            go.transform.position = new Vector3(x, Height(x, z) + 0.8f, z);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(0.7f, 0.7f, 0.2f);
            box.isTrigger = true;
            go.AddComponent<Coin>();
            coins.Add(go);
        }
        return coins;
    }
}
