/*
 * Drives Time.timeScale from Update, using unscaled time so that its clocks still run when the
 * scale is low. SetTimescale and HourglassToggle work out the durations and call BeginCycle;
 * StepCycle then takes the cycle through ramp down, hold and ramp up while timescaling is set. The
 * button handlers only set flags, cancelling a cycle where needed, and Update moves the scale
 * towards a bound while one is held. Pause and photo mode return from Update before StepCycle, so
 * a cycle keeps its phase through them.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Control;

/// <summary>
/// Owns the game's time scale: the crash slow motion, the hourglass slow time, the manual slow and fast
/// controls, and freezing time while paused or in photo mode. All its timing runs on unscaled time.
/// </summary>
public class TimeScaleController : Behaviour
{
    public static TimeScaleController? instance;

    public bool timescaling;
    public float minScale = 0.25f;
    public float maxScale = 2f;
    public float manualDuration = 0.5f;
    public float slowTimeModeScale = 0.5f;
    /// <summary>
    /// Cycle time at which the ramp up ends, measured on the same clock as timeCurrent: both ramps
    /// plus the hold.
    /// </summary>
    public float fullDuration;
    public float timeCurrent;
    public float effectDuration = 1.5f;
    public float changeDuration = 0.25f;
    public float lerp;
    public bool starting;
    public bool on;
    public bool ending;
    public bool paused;
    public bool screenshotMode;
    public bool slowTimeMode;
    public bool slowDown;
    public bool speedUp;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A later Awake may already have replaced instance, so only the current holder clears it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private StaticSubscriptions? subscriptions;

    /// <summary>
    /// Built on first use and then kept, so OnEnable and OnDisable work on the same set of
    /// handlers.
    /// </summary>
    private StaticSubscriptions events => subscriptions ??= new StaticSubscriptions()
        .On(h => GameManager.onPaused += h, h => GameManager.onPaused -= h, Pause)
        .On(h => GameManager.onUnPaused += h, h => GameManager.onUnPaused -= h, UnPause)
        .On(h => GameManager.onScreenShotToggled += h, h => GameManager.onScreenShotToggled -= h, SetScreenShotState)
        .On<TimeControlButton.SlowButtonDown>(h => TimeControlButton.onSlowButtonDown += h, h => TimeControlButton.onSlowButtonDown -= h, SlowButtonDown)
        .On<TimeControlButton.SlowButtonUp>(h => TimeControlButton.onSlowButtonUp += h, h => TimeControlButton.onSlowButtonUp -= h, SlowButtonUp)
        .On<TimeControlButton.FastButtonDown>(h => TimeControlButton.onFastButtonDown += h, h => TimeControlButton.onFastButtonDown -= h, FastButtonDown)
        .On<TimeControlButton.FastButtonUp>(h => TimeControlButton.onFastButtonUp += h, h => TimeControlButton.onFastButtonUp -= h, FastButtonUp)
        .On(h => Vehicle.onVehicleCliffed += h, h => Vehicle.onVehicleCliffed -= h, CheckState)
        .On(h => Vehicle.onVehicleCrashed += h, h => Vehicle.onVehicleCrashed -= h, CheckState)
        .On<VehicleAbilityManager.PickupStatusChanged>(h => VehicleAbilityManager.onPickupStatusChanged += h, h => VehicleAbilityManager.onPickupStatusChanged -= h, HourglassToggle);

    protected override void OnEnable() => events.Subscribe();

    protected override void OnDisable() => events.Unsubscribe();

    /// <summary>Starts a slow-motion ramp cycle; the crash calls it with 0.25 and 1.5.</summary>
    public void SetTimescale(float changeDuration, float totalDuration)
    {
        this.changeDuration = changeDuration;
        if (slowTimeMode)
        {
            // In slow time the total includes both ramps: 0.25 and 1.5 give a hold of 1 and a full
            // length of 1.5.
            effectDuration = totalDuration - 2f * changeDuration;
            fullDuration = totalDuration;
        }
        else
        {
            // Otherwise the ramps are added around the total: 0.25 and 1.5 give a hold of 1.5 and
            // a full length of 2.
            effectDuration = totalDuration;
            fullDuration = totalDuration + 2f * changeDuration;
        }
        BeginCycle();
    }

    public void HourglassToggle(Vehicle.Ability ability, bool on)
    {
        // Only switching on matters here; slow time ends when StepCycle finishes the cycle or when
        // CheckState clears it.
        if (ability != Vehicle.Ability.Hourglass || !on) return;
        if (GameManager.instance?.playerVehicle is not { } vehicle || !vehicle || vehicle.crashed) return;
        if (vehicle.abilityManager is not { } abilities || !abilities) return;
        slowTimeMode = true;
        float duration = abilities.GetAbilityDuration(Vehicle.Ability.Hourglass);
        // The ramps take one second each and come out of the ability's duration: 10 seconds give a
        // hold of 8.
        changeDuration = 1f;
        effectDuration = duration - 2f;
        fullDuration = duration;
        BeginCycle();
    }

    public void Pause()
    {
        paused = true;
        Time.timeScale = 0f;
    }

    /// <summary>
    /// If slowTimeMode is still set the cycle is switched on again, even one that FastButtonDown
    /// cancelled; its phase flags are then clear, so StepCycle starts it from the ramp down. Any
    /// other running cycle is left to write the scale itself, and only without one is the scale put
    /// straight back to 1.
    /// </summary>
    public void UnPause()
    {
        paused = false;
        // A cycle's clock stood still while paused, so it carries on where it stopped.
        if (slowTimeMode) timescaling = true;
        else if (!timescaling) Time.timeScale = 1f;
    }

    public void SetScreenShotState()
    {
        screenshotMode = !screenshotMode;
        if (GameManager.instance is { } gm && gm && gm.screenshotMode) Pause();
        else UnPause();
    }

    /// <summary>A crash or cliff fall ends the hourglass slow time.</summary>
    public void CheckState() => slowTimeMode = false;

    public void SlowButtonDown()
    {
        slowDown = true;
        if (!slowTimeMode) CancelCycle();
    }

    public void SlowButtonUp() => slowDown = false;

    public void FastButtonDown()
    {
        // Unlike SlowButtonDown this cancels an hourglass cycle too, since StepCycle would
        // otherwise keep overwriting the raised scale. slowTimeMode itself stays set.
        CancelCycle();
        speedUp = true;
    }

    public void FastButtonUp() => speedUp = false;

    public bool isPaused() => paused;

    /// <summary>For animation events and scene controls.</summary>
    public void TimeScale() => timescaling = true;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Tested before paused, because entering photo mode also pauses and the slow control must
        // still work there. Holding it lets time creep from 0 up to about minScale, at 2 per
        // second with manualDuration 0.5; letting go freezes time again.
        if (screenshotMode)
        {
            if (slowDown)
            {
                if (Time.timeScale < minScale) Time.timeScale += dt / manualDuration;
                timeCurrent += dt;
            }
            else
            {
                Time.timeScale = 0f;
            }
            return;
        }
        if (paused) return;
        if (timescaling) StepCycle(dt);
        // A held control keeps the scale where it passed its bound; only with neither held does it return to 1.
        if (slowDown)
        {
            // The bound is tested before the step, so the scale may pass it by less than one step:
            // with dt 0.02 each step is 0.04, and 1 falls to 0.28 and then 0.24. Slow wins when
            // both controls are held.
            if (Time.timeScale > minScale) Time.timeScale -= dt / manualDuration;
        }
        else if (speedUp)
        {
            if (Time.timeScale < maxScale) Time.timeScale += dt / manualDuration;
        }
        else if (!timescaling && Time.timeScale != 1f)
        {
            Time.timeScale = 1f;
        }
    }

    private void StepCycle(float dt)
    {
        // Read again on each step, so when CheckState clears slow time in mid-cycle the target
        // moves from 0.5 to 0.25.
        float target = slowTimeMode ? slowTimeModeScale : minScale;
        if (!starting && !on && !ending)
        {
            // First step of a cycle, also reached when timescaling was set without BeginCycle. It
            // only resets the clock and picks the phase; the scale starts to move on the next
            // step.
            timeCurrent = 0f;
            lerp = 0f;
            starting = true;
        }
        else if (starting)
        {
            if (timeCurrent < changeDuration)
            {
                lerp += dt / changeDuration;
                Time.timeScale = Mathf.Lerp(1f, target, lerp);
            }
            else
            {
                starting = false;
                on = true;
                // Cleared for the ramp up, which uses lerp again from 0. The hold writes the
                // target itself, so it doesn't matter how far the ramp down had got.
                lerp = 0f;
            }
        }
        else if (on)
        {
            Time.timeScale = target;
            // timeCurrent has run since the cycle began, so the first ramp counts: 0.25 + 1.5 ends
            // the hold at 1.75.
            if (timeCurrent >= changeDuration + effectDuration)
            {
                on = false;
                ending = true;
            }
        }
        else if (timeCurrent < fullDuration)
        {
            lerp += dt / changeDuration;
            Time.timeScale = Mathf.Lerp(target, 1f, lerp);
        }
        else
        {
            ending = false;
            lerp = 0f;
            // Set outright, as the last ramp step may stop short of 1.
            Time.timeScale = 1f;
            timescaling = false;
            // Left set, this would make the next UnPause start another cycle.
            slowTimeMode = false;
        }
        timeCurrent += dt;
    }

    /// <summary>
    /// Restarts a cycle already under way. The new ramp down starts from 1, not from the current
    /// scale.
    /// </summary>
    private void BeginCycle()
    {
        timeCurrent = 0f;
        lerp = 0f;
        starting = on = ending = false;
        timescaling = true;
    }

    /// <summary>
    /// Leaves Time.timeScale as it is, so a held control carries on from the current value.
    /// </summary>
    private void CancelCycle()
    {
        timescaling = false;
        timeCurrent = 0f;
        lerp = 0f;
        starting = on = ending = false;
    }

    static TimeScaleController() => ProcessState.Register(typeof(TimeScaleController), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
