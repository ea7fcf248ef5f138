/*
 * Steps a seeded game scene frame by frame and checks the camera rig that follows the vehicle: its
 * resting pose and limits, its switches between chase, cockpit and crash views, its state rules,
 * its shadow reach and its field-of-view arithmetic. The scene tests begin with StartRun, then
 * push the rig or the vehicle into a situation and read the rig back. The cockpit choice passes
 * from one run to the next through PlayerPrefs. The roll flag and the hidden-camera hook are
 * static and outlive the scene, so the tests that swap them restore them in a finally block.
 */
using Velkin.Game.Base;
using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Run.Cameras;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

public sealed class RunCameraTests : RunFixture
{
    /// <summary>
    /// The rig is read from the static instance after one stepped frame, so a second call within a
    /// test loads the scene again and hands back the new run's rig.
    /// </summary>
    private static CameraManager StartRun()
    {
        // A road of its own: on about one clock-seeded road in eight the car, left to itself, crashes within the
        // frames these tests wait through.
        RandomStreams.Seed(1);
        var gm = LoadGameScene();
        RemoveIntroCutscene();
        gm.StartGameIntro();
        Runtime.Frame(Step);
        return CameraManager.instance!;
    }

    [Fact]
    public void The_chase_camera_settles_eight_behind_and_eight_above_the_target_with_its_cull_distances()
    {
        var rig = StartRun();
        Assert.NotNull(rig.target);
        Assert.Same(rig.drivingCamera, rig.activeCamera);
        Runtime.RunFrames(150, Step);

        var target = rig.target!.position;
        var pose = rig.transform.position;
        Assert.Equal(CameraManager.CameraState.Grounded, rig.currentState);
        // Travel runs along positive Z, so a camera behind the target has the smaller Z.
        Assert.InRange(target.Z - pose.Z, 7.8f, 8.2f);
        Assert.InRange(pose.Y - target.Y, 7.5f, 8.5f);
        Assert.Equal(70f, rig.drivingCamera!.fieldOfView);
        // Looking straight at the target from eight behind and eight above gives a forward Y of
        // about -0.71; the range allows a pitch of 30 to 53 degrees down.
        Assert.InRange(rig.drivingCamera.transform.forward.Y, -0.8f, -0.5f);
        // Set before this frame's follow step: the reach of last frame's pose, one frame's travel short.
        Assert.InRange(QualitySettings.shadowDistance - Vector3.Distance(pose, target) - 3f, -0.5f, 0.5f);

        foreach (var cam in new[] { rig.drivingCamera, rig.cockpitCamera!, rig.crashCamera! })
        {
            var cull = cam.layerCullDistances;
            Assert.Equal(300f, cull[GameLayers.Destructible]);
            Assert.Equal(200f, cull[GameLayers.DestructibleSmall]);
            Assert.Equal(125f, cull[GameLayers.Shadows]);
            Assert.Equal(220f, cull[GameLayers.Props]);
            // A layer left at zero is drawn out to the far plane, so the count shows that no fifth
            // layer has been given a distance.
            Assert.Equal(4, cull.Count(d => d != 0f));
        }
    }

    [Fact]
    public void The_chase_camera_stays_within_the_course_and_follows_the_centre_of_mass_through_a_roll()
    {
        var rig = StartRun();
        var vehicle = rig.myVehicle!;
        // Far out to the side and high above the ground, so it is still falling through the air at the end.
        vehicle.MoveVehicle(new Vector3(60f, 200f, vehicle.transform.position.Z), Quaternion.Identity);
        Runtime.RunFrames(240, Step);
        // The vehicle was put 60 to the side, so an exact 20 shows a hard limit; a blend towards
        // 20 would only come close.
        Assert.Equal(20f, rig.transform.position.X);

        FlipCarTrigger.inRoll = true;
        try
        {
            Runtime.RunFrames(60, Step);
            Assert.True(rig.targetIsCOM && !rig.transitioning);
            // The followed transform need not be the centre of mass object itself, so the two are
            // compared by parent and local position and not by reference.
            Assert.Same(rig.vehicleCOM!.parent, rig.currentTarget!.parent);
            Assert.True(Vector3.Distance(rig.vehicleCOM.localPosition, rig.currentTarget.localPosition) < 1e-3f);
        }
        finally
        {
            FlipCarTrigger.inRoll = false;
        }
    }

    [Fact]
    public void The_cockpit_preference_is_written_toggled_and_kept_through_a_crash()
    {
        PlayerPrefs.DeleteKey(CameraManager.CockpitViewPref);
        var rig = StartRun();
        // The -1 fallback tells a stored 0 from a key that was never written, so this proves that
        // starting a run writes the default.
        Assert.Equal(0, PlayerPrefs.GetInt(CameraManager.CockpitViewPref, -1));
        Assert.False(rig.cockpit);

        Assert.True(rig.ToggleView());
        Assert.Equal(1, PlayerPrefs.GetInt(CameraManager.CockpitViewPref));
        Assert.Same(rig.cockpitCamera, rig.activeCamera);
        Assert.False(rig.myCameraGO!.activeSelf);
        Assert.Same(rig.cockpitPosition, rig.cockpitCam!.transform.parent);
        Runtime.RunFrames(5, Step);
        Assert.InRange(rig.cockpitCamera!.fieldOfView, 35f, 65f);

        // Subscribed after the toggle, so only the change to the crash camera is counted.
        int changes = 0;
        CameraManager.onCameraChanged += () => changes++;
        rig.myVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Assert.Equal(CameraManager.CameraState.Crashed, rig.currentState);
        Assert.Same(rig.crashCamera, rig.activeCamera);
        Assert.True(rig.crashCam!.activeSelf);
        Assert.False(rig.cockpitCam.activeSelf || rig.cockpit);
        Assert.False(rig.cockpitDynamicFOV!.enabled);
        Assert.Equal(1, changes);
        Assert.Equal(1, PlayerPrefs.GetInt(CameraManager.CockpitViewPref));

        // The next run starts in the cockpit.
        var next = StartRun();
        // A different rig means its cockpit view comes from the stored preference, not from a flag
        // left on the old one.
        Assert.NotSame(rig, next);
        Assert.True(next.cockpit);
        Assert.Same(next.cockpitCamera, next.activeCamera);
    }

    [Fact]
    public void A_cliff_fall_carrying_a_crash_effect_keeps_the_state_and_one_without_stays_on_the_chase_camera()
    {
        var rig = StartRun();
        var driver = rig.myVehicle!.myDriver!;
        driver.crashEffect = CrashEffect.Effect.LowGravity;
        rig.CliffedState();
        Assert.Equal(CameraManager.CameraState.Grounded, rig.currentState);

        driver.crashEffect = CrashEffect.Effect.None;
        // Going to the cockpit first gives the cliff state a view to leave; otherwise the chase
        // camera would be active anyway.
        rig.ToggleView();
        rig.CliffedState();
        Assert.Equal(CameraManager.CameraState.CliffZone, rig.currentState);
        Assert.Same(rig.drivingCamera, rig.activeCamera);
        Assert.False(rig.cockpit);
        // Once the vehicle is over the cliff, a later crash report must not take the view:
        // CliffZone holds and the crash camera stays off.
        rig.CrashedState();
        Assert.Equal(CameraManager.CameraState.CliffZone, rig.currentState);
        Assert.False(rig.crashCam!.activeSelf);
    }

    [Fact]
    public void A_wreck_that_drops_off_the_road_after_the_crash_leaves_the_crash_camera_filming()
    {
        var rig = StartRun();
        var vehicle = rig.myVehicle!;
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(5, Step);
        // As the drop under the road reports a wreck that has fallen into it.
        vehicle.Cliffed();
        Runtime.RunFrames(5, Step);
        Assert.Equal(CameraManager.CameraState.Crashed, rig.currentState);
        Assert.Same(rig.crashCamera, rig.activeCamera);
        Assert.True(rig.crashCam!.activeSelf);
        Assert.False(rig.myCameraGO!.activeSelf);
        // It goes on drifting after the driver: only a vehicle that went over with the driver aboard holds it.
        var crashCam = CrashCam.instance!;
        Assert.False(crashCam.vehicleWentOver);
        // A changed lastTransition means the camera was placed anew in that frame, which would
        // move it without any drift, so such frames are not counted. The limit of 15 leaves room
        // for five of them.
        int drifted = 0;
        for (int i = 0; i < 20; i++)
        {
            var before = crashCam.transform.position;
            float replaced = crashCam.lastTransition;
            Runtime.Frame(Step);
            if (crashCam.lastTransition == replaced && Vector3.Distance(before, crashCam.transform.position) > 1e-3f) drifted++;
        }
        Assert.True(drifted >= 15, $"the crash camera drifted in {drifted} of 20 frames");
    }

    [Fact]
    public void A_state_without_settings_uses_entry_zero_and_the_distance_blends_to_it()
    {
        var rig = StartRun();
        // The only entry is for Grounded, so Airborne finds no match and falls back to index 0,
        // whose field of view of 55 is then applied at once.
        rig.stateSettings = [new CameraSettings { state = CameraManager.CameraState.Grounded, landscapeDistance = 12f, landscapeFOV = 55f }];
        rig.myVehicle!.airborne = true;
        rig.CheckState();
        Assert.Equal(CameraManager.CameraState.Airborne, rig.currentState);
        Assert.Equal(0, rig.currentStateIndex);
        Assert.Equal(55f, rig.drivingCamera!.fieldOfView);
        Assert.False(rig.mainCamNoise!.enabled);
        float before = rig.distance;
        rig.CheckState();
        // The starting distance may lie on either side of 12, so Min and Max order the bounds; a
        // step that overshoots 12 fails.
        Assert.InRange(rig.distance, MathF.Min(before, 12f), MathF.Max(before, 12f));
    }

    [Fact]
    public void The_screens_over_the_run_rest_the_camera_and_let_shadows_reach_thirty()
    {
        var rig = StartRun();
        bool covered = true;
        var wired = CameraManager.runCameraHidden;
        // The hook reads the captured local, so flipping covered changes its answer without wiring
        // it again.
        CameraManager.runCameraHidden = () => covered;
        try
        {
            Runtime.Frame(Step);
            Assert.Equal(30f, QualitySettings.shadowDistance);
            Assert.False(rig.activeCamera!.enabled);
            covered = false;
            Runtime.Frame(Step);
            Assert.True(rig.activeCamera.enabled);
            // With the camera in use the reach is its distance to the target plus 3, about 14.3
            // when settled eight behind and eight above. The upper bound of 29 keeps the resting
            // value of 30 from passing.
            Assert.InRange(QualitySettings.shadowDistance, 3f, 29f);
        }
        finally
        {
            CameraManager.runCameraHidden = wired;
        }
    }

    [Fact]
    public void The_game_scene_wires_the_prize_and_gift_screens_to_the_run_camera()
    {
        StartRun();
        // A bare display stands in as the instance, and its screen is set directly, so only the
        // hook that StartRun's scene load wired up is under test.
        var hud = new GameObject("HUD").AddComponent<HUDManager>();
        HUDManager.instance = hud;
        foreach (var (screen, hidden) in new[] { (HUDManager.Screen.Prize, true), (HUDManager.Screen.GiftCollect, true), (HUDManager.Screen.VehicleTrial, true), (HUDManager.Screen.Game, false) })
        {
            hud.currentScreen = screen;
            Assert.Equal(hidden, CameraManager.runCameraHidden!());
        }
    }

    /// <summary>
    /// The fitted angle is 2 * atan(1 / ahead) for a two-unit view: 90 degrees at 1, cut to 65;
    /// 11.42 at 10, raised to 35; 53.13 at 2, kept. The sideways offset in toTarget must not count,
    /// since only the depth along the forward axis does.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f, 65f)]
    [InlineData(10f, 11.42f, 35f)]
    [InlineData(2f, 53.13f, 53.13f)]
    public void The_field_of_view_fits_a_two_unit_view_around_the_target(float ahead, float unclamped, float limited)
    {
        var toTarget = new Vector3(0.3f, -0.2f, ahead);
        Assert.Equal(unclamped, DynamicFOV.Unclamped(toTarget, Vector3.UnitZ, 2f), 1);
        Assert.Equal(limited, DynamicFOV.FitFov(toTarget, Vector3.UnitZ, 2f, 35f, 65f), 1);
    }
}
