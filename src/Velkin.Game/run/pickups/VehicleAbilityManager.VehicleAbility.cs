/*
 * Counts an ability's time down and announces its start and end. Activate fills currentDuration
 * from duration, the manager calls Update while active is set, and Deactivate announces the end
 * and resets. A replay or reward may change duration for one activation; fullDuration holds the
 * value Reset returns to.
 */
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Pickups;

public partial class VehicleAbilityManager
{
    /// <summary>An ability that runs on a timer once started.</summary>
    public class VehicleAbility
    {
        public bool active;
        public Vehicle.Ability type;
        public float defaultDuration;
        public float duration;
        public float currentDuration;

        // The full duration a finished activation returns to: the default, or twice it with double power.
        private float fullDuration;

        public VehicleAbility(Vehicle.Ability type, float duration)
        {
            this.type = type;
            defaultDuration = this.duration = currentDuration = fullDuration = duration;
        }

        public virtual void Update()
        {
            if (currentDuration <= 0f) Deactivate();
            // The hourglass counts unscaled time, so a changed time scale neither stretches nor
            // shortens it.
            currentDuration -= type == Vehicle.Ability.Hourglass ? Time.unscaledDeltaTime : Time.deltaTime;
        }

        /// <summary>
        /// Worked out from the default, so a second call still gives 30 s for a 15 s ability, not
        /// 60.
        /// </summary>
        public virtual void DoublePower() => duration = fullDuration = defaultDuration * 2f;

        public virtual bool HasDoublePower() => fullDuration != defaultDuration;

        public virtual void Activate()
        {
            currentDuration = duration;
            // A start while already running only refills the time and is not announced again.
            if (active) return;
            active = true;
            onPickupStatusChanged?.Invoke(type, true);
        }

        public virtual void Activate(int init) { }

        public virtual void ActivateAdRewardAbility(float rewardDuration)
        {
            duration = currentDuration = MathF.Max(rewardDuration, duration);
            Activate();
        }

        public virtual void ActivateForReplay(float ghostDuration)
        {
            duration = currentDuration = ghostDuration;
            Activate();
        }

        public virtual void Deactivate()
        {
            // Announced before Reset, so listeners still see the ending activation's duration.
            onPickupStatusChanged?.Invoke(type, false);
            Reset();
        }

        public virtual void Reset()
        {
            active = false;
            duration = currentDuration = fullDuration;
        }

        public float NormalizedTimeRemaining() => duration > 0f ? currentDuration / duration : 0f;
    }
}
