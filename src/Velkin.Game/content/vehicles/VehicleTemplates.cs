using Velkin.Game.Base;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Vehicles;

/// <summary>Every vehicle template, the two ghost templates and the crash debris material, as manifest rows.</summary>
public static class VehicleTemplates
{
    /// <summary>The child paths the vehicle, the run controller and the driver look up in every vehicle.</summary>
    private static readonly string[] SharedChildren =
    [
        "Body/COM", "Body/FX/ExhaustFX", "Body/FX/EngineSmokeFX", "Body/FX/CrashFX", "Body/FX/Explosion", "Body/FX/ExplosionSmokeFX",
        "Body/FX/ExplosionLight", "Body/Sound/EngineSoundSource", "Body/Sound/RoadNoiseSoundSource", "Body/DriverPosition",
        "Body/DriverPosition/SteeringWheelRoot/LeftHandAnchor", "Body/DriverPosition/SteeringWheelRoot/RightHandAnchor",
        "Body/CamTarget", "Body/TitleCamTarget", "Body/CockpitCameraPosition", "Body/Mesh/Body", "Body/Weapons/Launcher_Ref", "Body/Weapons/LMG_Ref",
    ];

    private static readonly string[] BikeChildren = [.. SharedChildren, "Body/FAP"];

    public static IReadOnlyList<ContentEntry> entries { get; } =
    [
        .. VehicleLookTable.Cars.Select(look => Row(look.prefab, () => CarBuilder.Build(look), SharedChildren)),
        .. VehicleLookTable.Bikes.Select(look => Row(look.prefab, () => BikeBuilder.Build(look), BikeChildren)),
        Row(VehicleLookTable.GhostCar.prefab, () => CarBuilder.Build(VehicleLookTable.GhostCar, ghost: true), SharedChildren),
        Row(VehicleLookTable.GhostBike.prefab, () => BikeBuilder.Build(VehicleLookTable.GhostBike, ghost: true), BikeChildren),
        ContentEntry.Asset(ContentPaths.CarPaintMaterial, static () => VehicleKit.carPaint),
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
