using Velkin.Game.Road;
using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Content.Vehicles;

/// <summary>
/// The traffic car templates, built from the vehicle kit: a saloon, a van and a pickup, each a root with its
/// traffic car and path controller, a body with its rigid body, "Mesh", "LookAhead" and "Collision", and four
/// wheel colliders whose tyres are drawn with the body.
/// </summary>
public static class TrafficCars
{
    private static readonly Color Glass = new(0.22f, 0.32f, 0.42f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f);
    private static readonly Color Flame = new(1f, 0.55f, 0.1f);

    /// <summary>Name, hull (width, height, length), cabin (width, height, length, z), paint.</summary>
    private static readonly (string name, Vector3 hull, Vector4 cabin, Color paint)[] Looks =
    [
        ("TrafficSaloon", new(1.8f, 0.7f, 4.3f), new(1.6f, 0.55f, 2.2f, -0.2f), new Color(0.2f, 0.35f, 0.7f)),
        ("TrafficVan", new(1.95f, 1.4f, 4.8f), new(1.9f, 0.5f, 1.1f, 1.6f), new Color(0.9f, 0.9f, 0.88f)),
        ("TrafficPickup", new(1.9f, 0.8f, 5f), new(1.8f, 0.7f, 1.8f, 0.8f), new Color(0.7f, 0.15f, 0.1f)),
    ];

    public static int Count => Looks.Length;

    /// <summary>Every traffic car template, built once per call.</summary>
    public static GameObject[] BuildAll()
    {
        var all = new GameObject[Looks.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Build(i);
        return all;
    }

    public static GameObject Build(int index)
    {
        var (name, hull, cabin, paint) = Looks[index];
        const float lift = 0.35f, wheelRadius = 0.36f, suspension = 0.2f, mass = 1200f;
        var root = GameObject.CreateTemplate(name);
        var body = new GameObject("Body", root.transform) { layer = GameLayers.VehicleTraffic };
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.angularDrag = 0.5f;
        body.AddComponent<AudioSource>();
        VehicleKit.Anchor(body.transform, "LookAhead", new Vector3(0f, lift, hull.Z / 2f));
        var meshRoot = new GameObject("Mesh", body.transform).transform;
        float top = lift + hull.Y;
        float x = hull.X / 2f - 0.15f, z = hull.Z / 2f - 0.8f;
        var corners = new[] { ("WheelFL", -x, z, true), ("WheelFR", x, z, true), ("WheelRL", -x, -z, false), ("WheelRR", x, -z, false) };
        // The tyres are part of the one body mesh, so a car costs a single draw call. One for each corner, written out:
        // a query over the corners compiled about ten methods at the title's build.
        VehicleKit.Model("Body", meshRoot, VehicleKit.Combine(name,
        [
            VehiclePart.Axle(wheelRadius * 2f, 0.25f, -x, wheelRadius, z, Tyre),
            VehiclePart.Axle(wheelRadius * 2f, 0.25f, x, wheelRadius, z, Tyre),
            VehiclePart.Axle(wheelRadius * 2f, 0.25f, -x, wheelRadius, -z, Tyre),
            VehiclePart.Axle(wheelRadius * 2f, 0.25f, x, wheelRadius, -z, Tyre),
            VehiclePart.Box(hull.X, hull.Y, hull.Z, 0f, lift + hull.Y / 2f, 0f, paint),
            VehiclePart.Box(cabin.X, cabin.Y, cabin.Z, 0f, top + cabin.Y / 2f, cabin.W, paint),
            VehiclePart.Box(cabin.X * 0.9f, cabin.Y * 0.6f, 0.03f, 0f, top + cabin.Y * 0.5f, cabin.W + cabin.Z / 2f + 0.01f, Glass),
        ]), VehicleKit.solid);
        var collision = new GameObject("Collision", body.transform) { layer = GameLayers.VehicleTraffic };
        collision.transform.localPosition = new Vector3(0f, lift + (hull.Y + cabin.Y) / 2f, 0f);
        collision.AddComponent<BoxCollider>().size = new Vector3(hull.X, hull.Y + cabin.Y, hull.Z);
        var explosion = VehicleKit.Model("Explosion", body.transform, VehicleKit.Combine("Blast",
            [VehiclePart.Ball(3f, 2.5f, 4.5f, 0f, top, 0f, Flame)]), VehicleKit.solid);
        explosion.SetActive(false);
        foreach (var (wheelName, wx, wz, steer) in corners)
            Wheel(body.transform, wheelName, wx, wz, wheelRadius, suspension, mass / 4f, steer);
        var traffic = root.AddComponent<VehicleTraffic>();
        traffic.engineSound = SoundBank.EngineRunning();
        traffic.hornSound = SoundBank.Horn();
        traffic.explosion = explosion;
        var explosive = body.AddComponent<ExplosionTrigger>();
        explosive.FX = explosion;
        explosive.meshToHide = meshRoot.gameObject;
        root.AddComponent<VehicleTrafficPathController>();
        // A bump from the player or a tumble after a crash knocks; a real hit also throws sparks.
        VehicleKit.ImpactSound(body, SoundBank.BodyKnock(), FXManager.FXType.Spark, 8f, 0.08f);
        return root;
    }

    private static void Wheel(Transform body, string name, float x, float z, float radius, float suspension, float sprungMass, bool steer)
    {
        var go = new GameObject(name, body) { layer = GameLayers.VehicleTraffic };
        go.transform.localPosition = new Vector3(x, radius + suspension * 0.5f, z);
        var collider = go.AddComponent<WheelCollider>();
        collider.radius = radius;
        collider.suspensionDistance = suspension;
        collider.mass = 20f;
        collider.suspensionSpring = new JointSpring(sprungMass * 40f, sprungMass * 4f, 0.5f);
        go.AddComponent<WheelTraffic>().steeringWheel = steer;
    }
}
