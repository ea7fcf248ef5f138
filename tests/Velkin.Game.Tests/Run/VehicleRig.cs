using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A flat test road on the ground layer, the real vehicle templates and a run controller holding the player
/// vehicle, stepped headless at 30 frames a second.
/// </summary>
internal static class VehicleRig
{
    public const float Frame = 1f / 30f;
    public const float LaunchSpeed = 24f;

    public static void Boot()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        // The game's random streams start from the clock; a fixed seed keeps every vehicle and ragdoll test repeatable.
        Velkin.Game.Base.RandomStreams.Seed(2);
        GameLayers.Register();
        Physics.UseStepRate(thirtyHertz: true);
        VehicleTemplates.RegisterAll(Global.ResourceRoot);
        // A guard of the last test (a shield, armour) must not hold the prop-collision switch off for this one.
        GameManager.ResetStatics();
        FlipCarTrigger.inRoll = false;
        CollisionManager.flipping = false;
        GameData.carFlips = 0;
        // Steering is process-wide input: a test that steered must not steer the next one's vehicle.
        InputManager.steeringInputValue = 0f;
    }

    /// <summary>A long flat road, its top at y = 0.</summary>
    public static GameObject Road(float length = 1200f, float width = 400f)
    {
        var go = new GameObject("Road") { layer = GameLayers.Ground };
        go.transform.position = new Vector3(0f, -0.5f, length / 2f - 50f);
        go.AddComponent<BoxCollider>().size = new Vector3(width, 1f, length);
        return go;
    }

    public static GameObject Wall(float z)
    {
        var go = new GameObject("Wall") { layer = GameLayers.Ground };
        go.transform.position = new Vector3(0f, 2f, z);
        go.AddComponent<BoxCollider>().size = new Vector3(60f, 4f, 1f);
        return go;
    }

    public static GameObject Template(string prefab) =>
        Resources.Load<GameObject>(Global.ResourceRoot + "/" + Velkin.Game.Base.ContentPaths.VehiclesFolder + "/" + prefab)
        ?? throw new InvalidOperationException("no template " + prefab);

    /// <summary>The vehicle as the run controller's player vehicle, with a seated driver stand-in.</summary>
    public static Vehicle Spawn(string prefab, Vector3? at = null, bool seated = true)
    {
        var vehicle = EngineObject.Instantiate(Template(prefab), at ?? Vector3.Zero, Quaternion.Identity).GetComponent<Vehicle>()!;
        var host = new GameObject("RunController");
        host.SetActive(false);
        var gm = host.AddComponent<GameManager>();
        gm.playerVehicle = vehicle;
        gm.spawnPos = at ?? Vector3.Zero;
        GameManager.instance = gm;
        if (seated)
        {
            var driver = new GameObject("Driver");
            driver.SetActive(false);
            vehicle.myDriver = driver.AddComponent<Driver>();
        }
        return vehicle;
    }

    /// <summary>Starts the run as the run controller does: out of intro mode, launched forward.</summary>
    public static void Launch(Vehicle vehicle, float speed = LaunchSpeed)
    {
        GameManager.introMode = false;
        vehicle.GameStarted();
        vehicle.rBody!.velocity = vehicle.rBody.transform.forward * speed;
        GameManager.gameStarted = true;
    }

    public static void Run(float seconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
            eachFrame?.Invoke();
        }
    }

    public static IEnumerable<object[]> AllVehicles() =>
        VehicleLookTable.Cars.Select(l => l.prefab).Concat(VehicleLookTable.Bikes.Select(l => l.prefab)).Select(p => new object[] { p });
}
