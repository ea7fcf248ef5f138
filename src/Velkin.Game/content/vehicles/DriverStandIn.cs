using Velkin.Game.Base;
using Velkin.Game.Run;
using static Velkin.Game.Content.VehiclePart;

namespace Velkin.Game.Content;

/// <summary>
/// A seated figure under each driver's template path until the ragdoll driver's rig exists, so a vehicle has
/// a driver to judge its run by.
/// </summary>
internal static class DriverStandIn
{
    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        ContentEntry.RootTemplate(ContentPaths.DriversFolder + "/Brob", () => Build("Brob", new Color(0.9f, 0.45f, 0.1f))),
        ContentEntry.RootTemplate(ContentPaths.DriversFolder + "/Zeela", () => Build("Zeela", new Color(0.5f, 0.2f, 0.8f))),
    ];

    private static GameObject Build(string name, Color suit)
    {
        var root = GameObject.CreateTemplate(name);
        var driver = root.AddComponent<Driver>();
        // The road is laid ahead of the driver's torso; this one rides along kinematically.
        var torso = new GameObject("Pelvis", root.transform);
        driver.mainBody = torso.AddComponent<Rigidbody>();
        driver.mainBody.isKinematic = true;
        driver.mainBody.useGravity = false;
        var skin = new Color(0.95f, 0.78f, 0.62f);
        var legs = new Color(0.2f, 0.25f, 0.45f);
        VehicleKit.Model("Figure", root.transform, VehicleKit.Combine(name,
        [
            Box(0.38f, 0.5f, 0.24f, 0f, 0.35f, -0.05f, suit),
            Ball(0.28f, 0.3f, 0.28f, 0f, 0.78f, -0.02f, skin),
            Box(0.3f, 0.08f, 0.3f, 0f, 0.93f, -0.02f, suit),
            Box(0.1f, 0.1f, 0.42f, -0.24f, 0.45f, 0.15f, suit),
            Box(0.1f, 0.1f, 0.42f, 0.24f, 0.45f, 0.15f, suit),
            Box(0.13f, 0.13f, 0.45f, -0.1f, 0.08f, 0.2f, legs),
            Box(0.13f, 0.13f, 0.45f, 0.1f, 0.08f, 0.2f, legs),
        ]), VehicleKit.Solid);
        return root;
    }
}
