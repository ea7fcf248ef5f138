/*
 * Checks how TimeScaleController moves Time.timeScale for crashes, the hourglass, pauses, photo
 * mode and the slow and fast controls. The constructor builds just a manager, a vehicle and the
 * controller, linked through GameManager.instance and playerVehicle, with no scene loaded. A test
 * calls the controller, lets Run step frames while it samples the scale, and compares time windows
 * through AssertScale. Time.timeScale and the runtime are shared by the process, so they are reset
 * before and after each test.
 */
using Velkin.Game.Base;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class TimeScaleTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly TimeScaleController time;
    private readonly GameManager manager;
    private readonly Vehicle vehicle;

    public TimeScaleTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Time.timeScale = 1f;
        var gmObject = new GameObject("GameManager");
        // The object is deactivated before its component is added, and the static instance is then
        // set by hand. The vehicle is made the same way, so the controller finds both without a
        // run being set up.
        gmObject.SetActive(false);
        manager = gmObject.AddComponent<GameManager>();
        GameManager.instance = manager;
        var car = new GameObject("Car");
        car.SetActive(false);
        vehicle = car.AddComponent<Vehicle>();
        vehicle.abilityManager = car.AddComponent<VehicleAbilityManager>();
        manager.playerVehicle = vehicle;
        time = new GameObject("TimeScale").AddComponent<TimeScaleController>();
    }

    /// <summary>
    /// Puts the process-wide state back, so a scale left at 0 or 0.25 by one test cannot slow the
    /// next.
    /// </summary>
    public void Dispose()
    {
        ProcessState.Reset();
        Runtime.Reset();
        Time.timeScale = 1f;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time, noting (time since the call, scale) after each.</summary>
    private static List<(float t, float scale)> Run(float seconds)
    {
        var samples = new List<(float, float)>();
        // Rounding avoids losing a frame to float error: 2.2 s gives 132 frames. Each sample's
        // time is computed from the frame number, so it counts real time even while the scale is
        // 0.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Frame(Step);
            samples.Add((i * Step, Time.timeScale));
        }
        return samples;
    }

    /// <summary>
    /// Both bounds are exclusive and may lie past the last sample. The window must still contain
    /// samples, because Assert.All accepts an empty sequence.
    /// </summary>
    private static void AssertScale(List<(float t, float scale)> samples, float from, float to, float scale) =>
        Assert.All(samples.Where(s => s.t > from && s.t < to), s => Assert.Equal(scale, s.scale, 4));

    [Fact]
    public void A_crash_ramps_to_a_quarter_holds_and_ramps_back_by_two_seconds()
    {
        // A quarter scale held for 1.5 s gives 0.25 s down, the hold until 1.75 s, and 0.25 s back
        // up to end at 2 s.
        time.SetTimescale(0.25f, 1.5f);
        var s = Run(2.2f);
        Assert.Contains(s, x => x.t < 0.25f && x.scale is > 0.25f and < 1f);
        AssertScale(s, 0.3f, 1.74f, 0.25f);
        Assert.Contains(s, x => x.t is > 1.77f and < 2f && x.scale is > 0.25f and < 1f);
        AssertScale(s, 2.04f, 3f, 1f);
        Assert.False(time.timescaling);
    }

    [Fact]
    public void A_crash_in_hourglass_time_gets_the_shorter_cycle_at_a_quarter()
    {
        time.HourglassToggle(Vehicle.Ability.Hourglass, true);
        // Two seconds are well past the hourglass's one-second ramp, so the crash begins from a
        // steady half speed.
        Run(2f);
        Assert.Equal(0.5f, Time.timeScale, 4);
        time.SetTimescale(0.25f, 1.5f);
        time.CheckState();
        var s = Run(1.7f);
        // The hold is about 1 s here instead of 1.5 s: down by 0.25 s, held until about 1.25 s,
        // and back at full speed by about 1.5 s. It returns to 1, not to the hourglass's half, and
        // slowTimeMode ends with it.
        AssertScale(s, 0.3f, 1.24f, 0.25f);
        AssertScale(s, 1.54f, 2f, 1f);
        Assert.False(time.slowTimeMode);
    }

    [Fact]
    public void A_twelve_second_hourglass_halves_time_for_ten_seconds()
    {
        time.HourglassToggle(Vehicle.Ability.Hourglass, true);
        var s = Run(12.2f);
        Assert.Contains(s, x => x.t is > 0.2f and < 0.98f && x.scale is > 0.5f and < 1f);
        // One second down, ten seconds at half speed and one second up make the twelve. The
        // windows leave out the frames around 1 s, 11 s and 12 s.
        AssertScale(s, 1.05f, 10.98f, 0.5f);
        Assert.Contains(s, x => x.t is > 11.05f and < 11.95f && x.scale is > 0.5f and < 1f);
        AssertScale(s, 12.04f, 13f, 1f);
        Assert.False(time.slowTimeMode);
    }

    [Fact]
    public void An_hourglass_after_the_crash_starts_nothing()
    {
        vehicle.crashed = true;
        time.HourglassToggle(Vehicle.Ability.Hourglass, true);
        Assert.False(time.timescaling || time.slowTimeMode);
        vehicle.crashed = false;
        // With the car whole again, neither another ability nor an hourglass being switched off
        // may start the slow motion.
        time.HourglassToggle(Vehicle.Ability.Shield, true);
        time.HourglassToggle(Vehicle.Ability.Hourglass, false);
        Assert.False(time.timescaling || time.slowTimeMode);
    }

    [Fact]
    public void A_pause_in_the_slow_motion_freezes_it_and_the_rest_plays_out_after()
    {
        time.SetTimescale(0.25f, 1.5f);
        Run(0.5f);
        time.Pause();
        AssertScale(Run(1f), 0f, 2f, 0f);
        time.UnPause();
        var s = Run(1.7f);
        // The pause came 0.5 s into the 2 s cycle, so 1.25 s of the hold remain and the ramp ends
        // 1.5 s after resuming. The window opens at 0.02 s to skip the first frame.
        AssertScale(s, 0.02f, 1.24f, 0.25f);
        AssertScale(s, 1.54f, 2f, 1f);
    }

    [Fact]
    public void Photo_mode_freezes_time_and_the_slow_control_lets_it_run_up_to_a_quarter()
    {
        manager.screenshotMode = true;
        // The controller reads screenshotMode from the manager, so the flag is changed before each
        // of these calls.
        time.SetScreenShotState();
        Runtime.Frame(Step);
        Assert.Equal(0f, Time.timeScale);
        time.SlowButtonDown();
        Run(1f);
        // Here the slow control raises the scale from 0 to a quarter. It moves by Step /
        // manualDuration a frame and may pass the bound by one such step. Releasing it returns to
        // 0, since photo mode is still on.
        Assert.InRange(Time.timeScale, 0.25f, 0.25f + Step / time.manualDuration);
        time.SlowButtonUp();
        Runtime.Frame(Step);
        Assert.Equal(0f, Time.timeScale);
        manager.screenshotMode = false;
        time.SetScreenShotState();
        Runtime.Frame(Step);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_manual_controls_stop_within_a_step_of_their_bounds_and_release_to_one()
    {
        time.FastButtonDown();
        Run(1f);
        // The scale moves in whole steps, so it may end up to one step beyond 2, or below 0.25 for
        // the slow control. Letting go of either returns to 1 within a frame.
        Assert.InRange(Time.timeScale, 2f, 2f + Step / time.manualDuration);
        time.FastButtonUp();
        Runtime.Frame(Step);
        Assert.Equal(1f, Time.timeScale);
        time.SlowButtonDown();
        Run(1f);
        Assert.InRange(Time.timeScale, 0.25f - Step / time.manualDuration, 0.25f);
        time.SlowButtonUp();
        Runtime.Frame(Step);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_fast_control_cancels_a_slow_motion_that_then_does_not_resume()
    {
        time.SetTimescale(0.25f, 1.5f);
        Run(0.5f);
        // Pressing and releasing within one frame is enough to cancel. The slow motion had 1.25 s
        // of its hold left, yet the scale is 1 on the next frame.
        time.FastButtonDown();
        time.FastButtonUp();
        Runtime.Frame(Step);
        Assert.False(time.timescaling);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_pitch_following_sound_plays_at_the_time_scale()
    {
        var go = new GameObject("Engine");
        go.AddComponent<AudioSource>().pitch = 1.2f;
        var pitch = go.AddComponent<TimeScalePitch>();
        time.SetTimescale(0.25f, 1.5f);
        Run(1f);
        // One second in, the scale is at its quarter, so the source's own pitch of 1.2 becomes 1.2
        // × 0.25 = 0.3.
        Assert.Equal(0.3f, pitch.source!.pitch, 4);
        time.Pause();
        Runtime.Frame(Step);
        Assert.Equal(0f, pitch.source.pitch);
    }

    [Fact]
    public void A_time_button_disabled_while_held_lets_go()
    {
        var go = new GameObject("Slow");
        var button = go.AddComponent<TimeControlButton>();
        button.direction = TimeControlButton.Direction.Slow;
        button.OnPointerDown(null!);
        Assert.True(time.slowDown && button.buttonDown);
        // A button that is switched off while held must release the control itself, or time would
        // stay slowed with nothing pressed.
        go.SetActive(false);
        Assert.False(time.slowDown || button.buttonDown);
        button.direction = TimeControlButton.Direction.Fast;
        go.SetActive(true);
        button.OnPointerDown(null!);
        Assert.True(time.speedUp);
        button.OnPointerUp(null!);
        Assert.False(time.speedUp);
    }
}
