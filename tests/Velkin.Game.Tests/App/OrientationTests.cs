/*
 * Checks how screen or rectangle sizes become portrait or landscape in an event, a camera
 * controller and sets of switched objects. Each test runs on a headless host of 800 by 800, builds
 * its objects and steps frames before reading the results. The event and the current orientation
 * are static, so process state is reset both before and after each test.
 */
using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Tests.App;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because they drive
/// the same static runtime.
/// </summary>
[Collection("Runtime")]
public sealed class OrientationTests : AppFixture
{
    private readonly HeadlessHost host = new(800, 800);

    public OrientationTests()
    {
        Runtime.Reset(host);
        ProcessState.Reset();
    }

    public override void Dispose()
    {
        ProcessState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The size is set before the orientation component is added, so the component starts with its
    /// final shape.
    /// </summary>
    private static DeviceOrientation MakeRect(Vector2 size)
    {
        var go = new GameObject("Panel");
        go.AddComponent<RectTransform>().sizeDelta = size;
        return go.AddComponent<DeviceOrientation>();
    }

    [Fact]
    public void Square_screen_is_portrait_for_the_event_and_the_camera_but_landscape_for_object_sets()
    {
        var seen = new List<ScreenOrientation>();
        DeviceOrientation.onOrientationChanged += seen.Add;
        MakeRect(new Vector2(500, 500));

        var portraitPose = new GameObject("PortraitPose").transform;
        portraitPose.position = new Vector3(0, 5, -3);
        var camGo = new GameObject("Camera");
        camGo.AddComponent<Camera>();
        // The object is switched off while the controller is added, so its pose and fields of view
        // are in place when it becomes active.
        camGo.SetActive(false);
        var controller = camGo.AddComponent<OrientationController>();
        controller.portraitXForm = portraitPose;
        controller.portraitFOV = 70f;
        controller.landscapeFOV = 50f;
        camGo.SetActive(true);

        var portraitOnly = new GameObject("P");
        var landscapeOnly = new GameObject("L");
        var sets = new GameObject("Sets").AddComponent<EnableObjectOnOrientation>();
        sets.portraitObjects = [portraitOnly];
        sets.landscapeObjects = [landscapeOnly];

        // At 800 by 800 neither side is longer: the event and the camera count that as portrait,
        // the object sets as landscape.
        Runtime.Frame(Step);
        Assert.Equal([ScreenOrientation.Portrait], seen);
        Assert.Equal(ScreenOrientation.Portrait, controller.lastOrientation);
        Assert.Equal(new Vector3(0, 5, -3), camGo.transform.position);
        Assert.Equal(70f, camGo.GetComponent<Camera>()!.fieldOfView);
        Assert.False(portraitOnly.activeSelf);
        Assert.True(landscapeOnly.activeSelf);

        host.screenWidth = 1280;
        host.screenHeight = 720;
        Runtime.Frame(Step);
        Assert.Equal(50f, camGo.GetComponent<Camera>()!.fieldOfView);
        host.screenWidth = 720;
        host.screenHeight = 1280;
        Runtime.Frame(Step);
        Assert.True(portraitOnly.activeSelf);
        Assert.False(landscapeOnly.activeSelf);
    }

    [Fact]
    public void Without_a_listener_the_orientation_stays_unknown()
    {
        var rect = MakeRect(new Vector2(900, 300));
        Runtime.Frame(Step);
        // The turn from 900 by 300 to 300 by 900 would be a change for a listener; with none, the
        // value stays 0.
        rect.rectTransform.sizeDelta = new Vector2(300, 900);
        Runtime.Frame(Step);
        Assert.Equal((ScreenOrientation)0, DeviceOrientation.GetCurrentOrientation());
    }

    [Fact]
    public void Rectangle_turning_raises_the_event_once_per_change()
    {
        var seen = new List<ScreenOrientation>();
        DeviceOrientation.onOrientationChanged += seen.Add;
        var rect = MakeRect(new Vector2(900, 300));
        Runtime.Frame(Step);
        // 1000 by 300 is still landscape and must add nothing; 300 by 900 then adds the single
        // Portrait entry.
        rect.rectTransform.sizeDelta = new Vector2(1000, 300);
        rect.rectTransform.sizeDelta = new Vector2(300, 900);
        Runtime.Frame(Step);
        Assert.Equal([ScreenOrientation.LandscapeLeft, ScreenOrientation.Portrait], seen);
        Assert.Equal(ScreenOrientation.Portrait, DeviceOrientation.GetCurrentOrientation());
    }
}
