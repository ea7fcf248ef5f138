using Velkin.Game.Content;
using Velkin.TestKit;
using Velkin.Game.Content.Kit;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The game scene with a run started, the player's vehicle held still where a test wants it, and small targets.</summary>
public abstract class WeaponFixture : RunFixture
{
    /// <summary>A camera of the test's own at <paramref name="eye"/> looking at <paramref name="target"/>, the others and the interface put away.</summary>
    protected static void Look(Vector3 eye, Vector3 target)
    {
        foreach (var other in EngineObject.FindObjectsOfType<Camera>()) other.enabled = false;
        GameObject.Find("Canvas")?.SetActive(false);
        var cam = GameObject.Find("TestCamera")?.GetComponent<Camera>()
            ?? SceneParts.Camera(null, "TestCamera", eye, Vector3.Zero, new Color(0.56f, 0.74f, 0.94f), 60f);
        cam.enabled = true;
        cam.depth = 100f;
        cam.transform.position = eye;
        cam.transform.rotation = Quaternion.LookRotation(Vector3.Normalize(target - eye));
    }

    /// <summary>Writes the window's picture under the test output's screenshots and checks the frame kept to the draw-call budget.</summary>
    protected static Color32[] Save(string name)
    {
        var shot = Screenshots.Capture(Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png"));
        Assert.InRange(Graphics.lastFrameStats.drawCalls, 1, 300);
        return shot.GetPixels32();
    }

    protected static Vehicle StartRun()
    {
        var gm = LoadGameScene();
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Runtime.Frame(Step);
        return gm.playerVehicle!;
    }

    /// <summary>Holds the vehicle (kinematic) at a point facing down the road.</summary>
    protected static void Hold(Vehicle vehicle, Vector3 at)
    {
        var body = vehicle.rBody!;
        body.isKinematic = true;
        body.position = at;
        body.rotation = Quaternion.Identity;
        Runtime.Frame(Step);
    }

    /// <summary>A traffic car stand-in: a box on the traffic layer under a car that can be blown up.</summary>
    protected static VehicleTraffic TrafficCar(Vector3 at)
    {
        var root = new GameObject("TrafficCar");
        var body = new GameObject("Body", root.transform);
        var rb = body.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var collision = new GameObject("Collision", body.transform) { layer = GameLayers.VehicleTraffic };
        collision.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        var car = root.AddComponent<VehicleTraffic>();
        // Parked: a fresh car would drive off at its cruising speed.
        rb.isKinematic = true;
        root.transform.position = at;
        return car;
    }

    /// <summary>A box on the given layer; a trigger volume when asked.</summary>
    protected static BoxCollider Block(Vector3 at, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject("Block") { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>Frames until <paramref name="seconds"/> of game time have passed (slow motion included).</summary>
    protected static void GameSeconds(float seconds, Action? each = null)
    {
        float end = Time.time + seconds;
        for (int guard = 0; Time.time < end && guard < 20000; guard++)
        {
            Runtime.Frame(Step);
            each?.Invoke();
        }
    }

    protected static void Frames(float seconds, Action? each = null)
    {
        for (float t = 0f; t < seconds; t += Step)
        {
            Runtime.Frame(Step);
            each?.Invoke();
        }
    }
}
