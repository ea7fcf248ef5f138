using Velkin.Game.Base;

namespace Velkin.Game.Content;

/// <summary>Every vehicle template, the two ghost templates and the crash debris material, as manifest rows.</summary>
public static class VehicleTemplates
{
    /// <summary>The child paths the vehicle, the run controller and the driver look up in every vehicle.</summary>
    private static readonly string[] sharedChildren =
    [
        "Body/COM", "Body/FX/ExhaustFX", "Body/FX/EngineSmokeFX", "Body/FX/CrashFX", "Body/FX/Explosion", "Body/FX/ExplosionSmokeFX",
        "Body/FX/ExplosionLight", "Body/Sound/EngineSoundSource", "Body/Sound/RoadNoiseSoundSource", "Body/DriverPosition",
        "Body/DriverPosition/SteeringWheelRoot/LeftHandAnchor", "Body/DriverPosition/SteeringWheelRoot/RightHandAnchor",
        "Body/CamTarget", "Body/CockpitCameraPosition", "Body/Mesh/Body", "Body/Weapons/Launcher_Ref", "Body/Weapons/LMG_Ref",
    ];

    private static readonly string[] bikeChildren = [.. sharedChildren, "Body/FAP"];

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        .. VehicleLookTable.cars.Select(look => Row(look.prefab, () => CarBuilder.Build(look), sharedChildren)),
        .. VehicleLookTable.bikes.Select(look => Row(look.prefab, () => BikeBuilder.Build(look), bikeChildren)),
        Row(VehicleLookTable.ghostCar.prefab, () => CarBuilder.Build(VehicleLookTable.ghostCar, ghost: true), sharedChildren),
        Row(VehicleLookTable.ghostBike.prefab, () => BikeBuilder.Build(VehicleLookTable.ghostBike, ghost: true), bikeChildren),
        ContentEntry.Asset(ContentPaths.CarPaintMaterial, static () => VehicleKit.CarPaint),
    ];

    private static ContentEntry Row(string name, Func<GameObject> build, string[] children) =>
        ContentEntry.RootTemplate(ContentPaths.VehiclesFolder + "/" + name, build, children);

    /// <summary>Registers the rows alone (tests that need only the vehicles).</summary>
    public static void RegisterAll(string? resourceRoot)
    {
        foreach (var entry in entries)
            if (entry.build is { } build && (!entry.underRoot || resourceRoot is not null))
                Resources.RegisterFactory(entry.Resolve(resourceRoot), build);
    }
}
