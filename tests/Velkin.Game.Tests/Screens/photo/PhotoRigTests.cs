/*
 * Checks the photo camera's controls at two levels: the pure arithmetic in PhotoRigMath, fed with
 * plain numbers, and the gestures of ScreenShotCameraController on a small hierarchy built by Rig.
 * Movements count as fractions of the preview, so 40 pixels of its 400 are 0.1 and turn the view
 * by 18 degrees. A gesture keeps state between calls: the first call decides whether it starts,
 * later ones move the camera, and a finger in the Ended phase closes it. The touch tests call
 * Pinch and Drag directly, while the desktop test sends virtual mouse input through whole frames.
 */
using Velkin.Game.Tests.App;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Screens;

/// <summary>The photo rig's orbit, pinch and drag, on a bare rig with a 400-pixel preview.</summary>
[Collection("Runtime")]
public sealed class PhotoRigTests : AppFixture
{
    /// <summary>
    /// Covers x from 100 to 500 and y from 50 to 450; the touch positions below are chosen to fall
    /// inside or outside these edges.
    /// </summary>
    private static readonly Rect Preview = new(100f, 50f, 400f, 400f);

    /// <summary>
    /// Builds root, pivot and camera under the names the controller declares, and adds the
    /// controller last so that its children already exist when it looks for them. The 60 degree
    /// field of view is the start value for the zoom checks and the one ResetCamera must restore.
    /// </summary>
    private static ScreenShotCameraController Rig()
    {
        var root = new GameObject("Rig");
        var pivot = new GameObject(ScreenShotCameraController.PivotName, root.transform);
        new GameObject(ScreenShotCameraController.CameraName, pivot.transform).AddComponent<Camera>().fieldOfView = 60f;
        var rig = root.AddComponent<ScreenShotCameraController>();
        rig.previewRect = Preview;
        return rig;
    }

    private static Touch At(float x, float y, TouchPhase phase = TouchPhase.Moved) => new() { position = new Vector2(x, y), phase = phase };

    /// <summary>
    /// A vector of the given length, turned anticlockwise from the x axis by the given degrees.
    /// </summary>
    private static Vector2 Turned(float length, float degrees) =>
        new(length * MathF.Cos(degrees * MathF.PI / 180f), length * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// A tenth of the preview is 18 degrees. Yaw wraps at 360, so 350 + 18 gives 8, while pitch
    /// stops at 90: 80 + 36 would be 116. With a roll of 90 degrees a sideways movement changes the
    /// pitch instead of the yaw.
    /// </summary>
    [Theory]
    // pitch, yaw, roll, dx, dy → pitch, yaw
    [InlineData(0f, 0f, 0f, 0.1f, 0f, 0f, 18f)]
    [InlineData(0f, 0f, 0f, 0f, 0.1f, -18f, 0f)]
    [InlineData(0f, 350f, 0f, 0.1f, 0f, 0f, 8f)]
    [InlineData(0f, 10f, 0f, -0.1f, 0f, 0f, 352f)]
    [InlineData(0f, 0f, 90f, 0.1f, 0f, -18f, 0f)]
    [InlineData(80f, 0f, 0f, 0f, -0.2f, 90f, 0f)]
    [InlineData(-80f, 0f, 0f, 0f, 0.2f, -90f, 0f)]
    public void A_movement_turns_the_orbit_by_the_roll_wraps_the_yaw_and_holds_the_pitch(float pitch, float yaw, float roll, float dx, float dy, float wantPitch, float wantYaw)
    {
        var (p, y) = PhotoRigMath.Rotate(pitch, yaw, roll, new Vector2(dx, dy), 1f);
        Assert.Equal(wantPitch, p, 3);
        Assert.Equal(wantYaw, y, 3);
    }

    /// <summary>
    /// The fingers' turn is subtracted from the starting roll and the result wrapped: 170 less -20
    /// is 190, which becomes -170.
    /// </summary>
    [Theory]
    // start roll, the fingers' turn in degrees → roll
    [InlineData(170f, -20f, -170f)]
    [InlineData(-170f, 20f, 170f)]
    [InlineData(10f, 30f, -20f)]
    [InlineData(0f, 0f, 0f)]
    public void A_pinch_rolls_against_the_fingers_within_one_half_turn(float startRoll, float turn, float want)
    {
        float roll = PhotoRigMath.PinchRoll(startRoll, new Vector2(100f, 0f), Turned(120f, turn));
        Assert.Equal(want, roll, 2);
        Assert.InRange(roll, -180f, 180f);
    }

    /// <summary>
    /// A vector a hair past the opposite direction comes out just above -180, and the exactly
    /// opposite one as +180. A zero vector has no direction, so the angle is 0 and not NaN.
    /// </summary>
    [Fact]
    public void The_angle_between_finger_vectors_never_passes_a_half_turn_and_a_vanished_vector_gives_none()
    {
        Assert.InRange(PhotoRigMath.SignedAngle(new Vector2(1f, 0f), new Vector2(-1f, -1e-4f)), -180f, -179.9f);
        Assert.Equal(180f, PhotoRigMath.SignedAngle(new Vector2(1f, 0f), new Vector2(-1f, 0f)), 3);
        Assert.Equal(0f, PhotoRigMath.SignedAngle(Vector2.Zero, new Vector2(3f, 4f)));
    }

    /// <summary>
    /// The field of view is the start value times start length over current length, held between 25
    /// and 90: 60 × 100 / 200 is 30, and 60 × 100 / 1000 would be 6 but stops at 25. A length of
    /// zero ends at the wide limit.
    /// </summary>
    [Theory]
    // start fov, start length, length → fov
    [InlineData(60f, 100f, 1000f, 25f)]
    [InlineData(60f, 100f, 200f, 30f)]
    [InlineData(60f, 300f, 100f, 90f)]
    [InlineData(60f, 100f, 0f, 90f)]
    public void Zoom_follows_the_spread_and_holds_at_its_limits(float startFov, float startLength, float length, float want) =>
        Assert.Equal(want, PhotoRigMath.PinchFov(startFov, startLength, length, 25f, 90f), 3);

    /// <summary>
    /// Each axis of the pan comes from the other axis of the movement. At 40 degrees, 40 of 400
    /// pixels give 4 degrees, negated into y, and -20 pixels give -2 in x. The limit is 0.4 × 25 =
    /// 10 in the first two rows.
    /// </summary>
    [Theory]
    // fov, centre moves by (dx, dy) pixels on a 400 preview → pan (x, y)
    [InlineData(25f, 4000f, 0f, 0f, -10f)]
    [InlineData(25f, -4000f, 4000f, 10f, 10f)]
    [InlineData(40f, 40f, -20f, -2f, -4f)]
    public void Pan_follows_the_pinch_centre_within_four_tenths_of_the_view(float fov, float dx, float dy, float wantX, float wantY)
    {
        var pan = PhotoRigMath.Pan(Vector3.Zero, fov, new Vector2(200f + dx, 200f + dy), new Vector2(200f, 200f), new Vector2(400f, 400f));
        Assert.Equal(wantX, pan.X, 3);
        Assert.Equal(wantY, pan.Y, 3);
    }

    /// <summary>
    /// The length of the stick vector decides, not each axis alone: (0.03, 0.03) is about 0.042
    /// long and still ignored.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 0f, false)]
    [InlineData(0.03f, 0.03f, false)]
    [InlineData(0.06f, 0f, true)]
    public void The_stick_is_ignored_inside_its_dead_zone(float x, float y, bool moves) =>
        Assert.Equal(moves, PhotoRigMath.StickMove(new Vector2(x, y), new Vector2(400f, 400f)) is not null);

    /// <summary>
    /// The distance is the hit less a buffer of 1, never below 0, and the full 8 when nothing is
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(null, 8f)]
    [InlineData(3f, 2f)]
    // An obstacle closer than the buffer must not push the camera through the driver's head.
    [InlineData(0.4f, 0f)]
    public void The_camera_stops_short_of_an_obstacle_behind_the_pivot(float? hit, float want) =>
        Assert.Equal(want, PhotoRigMath.CameraDistance(hit, 8f, 1f), 3);

    /// <summary>A 1 m mesh box drawn at twice its size (a 2 m cube) 5 m out along x and turned a quarter about the upright.</summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 4f, 6f)]
    // From inside the box the line only leaves it: nothing stands in front.
    [InlineData(5f, 1f, 0f, 0f, null, 1f)]
    [InlineData(0f, -1f, 0f, 0f, null, null)]
    [InlineData(0f, 0f, 1f, 0f, null, null)]
    public void A_panel_box_is_entered_and_left_in_world_metres(float x, float dx, float dy, float dz, float? enter, float? exit)
    {
        var panel = new GameObject("Panel").transform;
        panel.SetPositionAndRotation(new Vector3(5f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        panel.localScale = new Vector3(2f, 2f, 2f);
        var box = new Bounds(Vector3.Zero, Vector3.One);
        var origin = new Vector3(x, 0f, 0f);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        static float? Mm(float? metres) => metres is { } m ? MathF.Round(m, 3) : null;
        // The box is given in the panel's own space, where the doubled scale halves lengths: the
        // faces lie 2 and 3 units along the line there, but 4 and 6 metres in the world, and the
        // world figures are wanted.
        var through = PhotoRigMath.RayThrough(origin, dir, panel.worldToLocalMatrix, box);
        Assert.Equal(enter, Mm(through.enter));
        Assert.Equal(exit, Mm(through.exit));
    }

    /// <summary>
    /// The first pair is about 22 pixels apart and refused, while 30 pixels is enough. In the
    /// second pair one finger, at x 60, lies left of the preview.
    /// </summary>
    [Fact]
    public void Fingers_too_close_or_outside_the_preview_never_start_a_pinch()
    {
        var rig = Rig();
        Assert.False(rig.Pinch(2, At(200f, 200f), At(220f, 210f)));
        Assert.False(rig.pinchGesture);
        Assert.False(rig.Pinch(2, At(60f, 200f), At(300f, 200f)));
        Assert.False(rig.pinchGesture);
        Assert.True(rig.Pinch(2, At(200f, 200f), At(230f, 200f)));
        Assert.True(rig.pinchGesture);
    }

    [Fact]
    public void A_pinch_zooms_rolls_and_pans_the_camera_and_ends_when_a_finger_lifts()
    {
        var rig = Rig();
        var cam = rig.cam!;
        Assert.True(rig.Pinch(2, At(250f, 250f), At(350f, 250f)));
        // Spread far apart and turned: the zoom holds at 25 degrees.
        var v = Turned(1000f, -20f);
        // Centres the new finger pair on (300, 250), the middle of the first pair, so only spread
        // and angle change. Both fingers now lie outside the preview, which matters only when a
        // pinch starts.
        var p0 = new Vector2(300f, 250f) - v / 2f;
        Assert.True(rig.Pinch(2, At(p0.X, p0.Y), At(p0.X + v.X, p0.Y + v.Y)));
        Assert.Equal(25f, cam.fieldOfView, 3);
        Assert.Equal(20f, rig.roll, 2);
        Assert.True(rig.pinchGesture);
        // The lifting finger's last call is still handled as part of the pinch and returns true;
        // only the gesture flag drops.
        Assert.True(rig.Pinch(2, At(p0.X, p0.Y), At(p0.X + v.X, p0.Y + v.Y, TouchPhase.Ended)));
        Assert.False(rig.pinchGesture);

        rig.ResetCamera();
        Assert.Equal(60f, cam.fieldOfView);
        Assert.Equal(0f, rig.roll);
    }

    [Fact]
    public void A_drag_that_ends_in_the_frame_it_moves_still_turns_the_view()
    {
        var rig = Rig();
        // The first touch only arms the drag. The next call brings movement and end together, and
        // its 40 pixels must be applied before the gesture closes.
        rig.Drag(1, At(300f, 250f, TouchPhase.Began));
        Assert.True(rig.dragGesture);
        Assert.Equal(0f, rig.yaw);

        rig.Drag(1, At(340f, 250f, TouchPhase.Ended));
        Assert.Equal(18f, rig.yaw, 3);
        Assert.False(rig.dragGesture);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 18f, 0f), rig.xForm!.localRotation) < 0.01f);
    }

    [Fact]
    public void On_the_desktop_the_mouse_orbits_from_inside_the_picture_and_the_wheel_zooms()
    {
        // This flag is static and may still be set by an earlier test that took a picture.
        ScreenshotScreen.shareState = false;
        var rig = Rig();
        void Frame() => Runtime.Frame(Step);
        // The rig hides itself on its first frame until photo mode shows it.
        Frame();
        Assert.False(rig.gameObject.activeSelf);
        rig.gameObject.SetActive(true);
        VirtualInput.MoveMouse(new Vector2(300f, 250f));
        Frame();
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.MoveMouse(new Vector2(260f, 250f));
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();
        // The mouse moves by the last position less the current one: 40 px of 400 is 18 degrees.
        Assert.Equal(18f, rig.yaw, 3);

        // Pressed beside the picture, over a button: the view stays.
        VirtualInput.MoveMouse(new Vector2(40f, 250f));
        Frame();
        VirtualInput.PressMouseButton(0);
        Frame();
        VirtualInput.MoveMouse(new Vector2(90f, 250f));
        Frame();
        VirtualInput.ReleaseMouseButton(0);
        Frame();
        Assert.Equal(18f, rig.yaw, 3);

        // Two wheel units narrow the view by 12 degrees, from 60 to 48.
        VirtualInput.MoveMouse(new Vector2(300f, 250f));
        VirtualInput.Scroll(new Vector2(0f, 2f));
        Frame();
        Assert.Equal(48f, rig.cam!.fieldOfView, 3);
    }

    [Fact]
    public void A_drag_that_starts_outside_the_preview_does_nothing()
    {
        var rig = Rig();
        rig.Drag(1, At(20f, 20f, TouchPhase.Began));
        rig.Drag(1, At(60f, 30f));
        Assert.False(rig.dragGesture);
        Assert.Equal(0f, rig.yaw);
    }
}
