using Velkin.Game.Screens;
using Velkin.Game.Screens.Photo;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Roadside;
using Velkin.Game.Run.Vehicles;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// Photo mode opened with P in the window after a crash into a wall, in a run begun at the title's drive button with
/// a tall bus, an ordinary car and a bike: the photo camera opens clear of the wreck with the driver's head in the
/// picture and the wreck not in front of it.
/// </summary>
[Collection("Window")]
public sealed class PhotoCrashWindowTests : SeededWindowFixture
{
    public PhotoCrashWindowTests(WindowFixture window) : base(window, wide: true) { }

    /// <summary>Clearance the camera keeps from the wreck's box: a near-clip plane's worth would already fill the picture with paint.</summary>
    private const float Margin = 0.5f;

    /// <summary>Each vehicle with photo mode opened as the crash screen comes up (the driver still at the wreck) and 1.5 s on (the driver thrown clear).</summary>
    public static TheoryData<string, string, int> Vehicles()
    {
        var data = new TheoryData<string, string, int>();
        foreach (var (name, id) in new[] { ("bus", "v.bus"), ("car", "v.sedan"), ("bike", "v.dirtbike") })
            foreach (int wait in new[] { 0, 90 })
                data.Add(name, id, wait);
        return data;
    }

    /// <summary>The world box of the wreck's drawn meshes, without the driver it threw.</summary>
    private static Bounds WreckBox(Vehicle vehicle)
    {
        var driver = vehicle.myDriver!.transform;
        var shown = vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy && !r.transform.IsChildOf(driver)).ToArray();
        var box = shown[0].bounds;
        foreach (var r in shown) box.Encapsulate(r.bounds);
        return box;
    }

    private static float OutsideBy(Bounds box, Vector3 at)
    {
        var d = Vector3.Max(Vector3.Zero, Vector3.Max(box.min - at, at - box.max));
        return d.Length();
    }

    [WindowTheory]
    [MemberData(nameof(Vehicles))]
    public void Photo_mode_after_a_crash_opens_clear_of_the_wreck_on_the_driver(string name, string id, int wait)
    {
        var vehicle = StartFromTitle(11, VehicleInfoSet.GetIndex(id));
        foreach (var animal in EngineObject.FindObjectsOfType<AnimalHazard>()) EngineObject.Destroy(animal.gameObject);
        Runtime.RunFrames(30, Step);
        PhotoModeRunEndTests.Barrier(vehicle);
        var hud = HUDManager.instance!;
        Assert.True(StepUntil(() => hud.currentScreen == HUDManager.Screen.Crashed, 60 * 10), $"{name}: no crash screen; on {hud.currentScreen}");
        Runtime.RunFrames(wait, Step);

        var chase = CameraManager.instance!.xForm!.position;
        PressThroughTheWindow(KeyCode.P);
        Runtime.RunFrames(20, Step);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Save($"photo-crash-{name}-{wait}");

        var cam = ScreenShotCameraController.camXForm!.GetComponent<Camera>()!;
        var eye = cam.transform.position;
        var head = CameraManager.DriverHead(vehicle.myDriver)!.position;
        var box = WreckBox(vehicle);
        var pivot = cam.transform.parent!.position;
        var rig = cam.transform.parent!.parent!.GetComponent<ScreenShotCameraController>()!;
        string hit = Physics.Raycast(pivot, -cam.transform.parent!.forward, out var info, 40f, rig.collisionMask, QueryTriggerInteraction.Ignore)
            ? $"{info.collider!.name} (layer {info.collider.gameObject.layer}, under {info.collider.transform.root.name}) at {info.distance:F2} m" : "nothing";
        string seen = $"{name} after {wait} frames: pivot {pivot}, eye {eye}, chase {chase}, head {head}, wreck {box.min}..{box.max}, the ray behind meets {hit}";
        Console.WriteLine(seen);
        Assert.True(OutsideBy(box, eye) >= Margin, $"{seen}: the camera stands {OutsideBy(box, eye):F2} m from the wreck");
        var vp = cam.WorldToViewportPoint(head);
        Assert.True(vp.Z > cam.nearClipPlane && vp.X is > 0.05f and < 0.95f && vp.Y is > 0.05f and < 0.95f, $"{seen}: the head projects to {vp}");
        Assert.False(CrashFilming.HiddenByVehicle(vehicle, eye, head), $"{seen}: the wreck stands between the camera and the head");
    }
}
