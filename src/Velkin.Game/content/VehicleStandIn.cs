/*
 * Registers a factory for each catalogue vehicle's path and builds one simple car to answer them.
 * Nothing is built at registration: the first factory called runs Build, and the others registered
 * in that pass return the same template. The car's physics sit on its Body child, with the visible
 * parts and the empty marker transforms below it.
 */
using Velkin.Game.Run;

namespace Velkin.Game.Content;

/// <summary>
/// One small car registered under every catalogue vehicle's template path until the real vehicle templates
/// exist; it carries the child paths the run controller reads.
/// </summary>
internal static class VehicleStandIn
{
    private static readonly Color Paint = new(0.85f, 0.16f, 0.12f);
    private static readonly Color Glass = new(0.25f, 0.35f, 0.45f);
    private static readonly Color Tyre = new(0.1f, 0.1f, 0.1f);

    public static void Register()
    {
        // Without a vehicle catalogue there are no paths to register, so the call ends quietly. It
        // has to run after the catalogue is set.
        if (VehicleInfoSet.instance is not { } set) return;
        // Declared outside the loop so that the lambdas capture one shared variable; inside it,
        // each path would build its own car.
        GameObject? template = null;
        foreach (var info in set.data)
            Resources.RegisterFactory(info.GetPrefabPath(), () => template ??= Build());
    }

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("StandInCar");
        root.tag = "Player";
        root.AddComponent<Vehicle>();
        var body = new GameObject("Body", root.transform);
        body.layer = GameLayers.Vehicle;
        body.tag = "Player";
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        var box = body.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.75f, 0f);
        // The box spans y = 0.25 to 1.25, clear of the ground, while the wheels reach down to 0.
        box.size = new Vector3(1.9f, 1.0f, 4.2f);

        var material = Looks.Lit;
        var mesh = new GameObject("Mesh", body.transform);
        Part("Body", MeshBuilder.Box(new Vector3(1.9f, 0.6f, 4.2f), Paint), mesh.transform, new Vector3(0f, 0.75f, 0f), Vector3.Zero, material);
        Part("Cabin", MeshBuilder.Box(new Vector3(1.6f, 0.55f, 2f), Glass), mesh.transform, new Vector3(0f, 1.3f, -0.3f), Vector3.Zero, material);
        // One wheel mesh is shared by all four wheels. Its radius equals the height they are
        // placed at, 0.42, so they touch y = 0, and the turn of 90 degrees about z lays the axle
        // across the car.
        var wheel = MeshBuilder.Cylinder(0.42f, 0.35f, Tyre, 16);
        foreach (var (x, z) in new[] { (-1f, 1.35f), (1f, 1.35f), (-1f, -1.35f), (1f, -1.35f) })
            Part("Wheel", wheel, mesh.transform, new Vector3(x, 0.42f, z), new Vector3(0f, 0f, 90f), material);

        Child(body.transform, "CamTarget", new Vector3(0f, 1f, 0f));
        Child(body.transform, "CockpitCameraPosition", new Vector3(-0.4f, 1.45f, 0.1f));
        Child(body.transform, "COM", new Vector3(0f, 0.5f, 0f));
        var weapons = Child(body.transform, "Weapons", Vector3.Zero);
        Child(weapons, "Launcher_Ref", new Vector3(0f, 1.6f, -0.8f));
        // Marker positions add up through their parents: the left gun at (-0.7, 0, 0) under this
        // one ends at (-0.7, 1.1, 1.6) in the body's space.
        var lmg = Child(weapons, "LMG_Ref", new Vector3(0f, 1.1f, 1.6f));
        Child(lmg, "MachineGun_ref_L", new Vector3(-0.7f, 0f, 0f));
        Child(lmg, "MachineGun_ref_R", new Vector3(0.7f, 0f, 0f));
        return root;
    }

    private static void Part(string name, Mesh shape, Transform parent, Vector3 at, Vector3 euler, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localEulerAngles = euler;
        go.AddComponent<MeshFilter>().sharedMesh = shape;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }
}
