/*
 * Keeps armour as a count of points instead of a timer: Activate adds points, each Deactivate
 * takes one, and active stays true until none is left. Prop collisions go off when armour starts
 * and come back when the last point is spent. The count is changed before onPickupStatusChanged is
 * raised, so listeners read the new value.
 */
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Pickups;

public partial class VehicleAbilityManager
{
    /// <summary>Armour: a count of points that hits spend; it holds prop collisions off while it has any.</summary>
    public sealed class ArmorAbility : VehicleAbility
    {
        public int maxArmor;
        public int currentArmor;
        public bool doubleArmor;

        public ArmorAbility(Vehicle.Ability type, int max) : base(type, max) => maxArmor = max;

        /// <summary>
        /// Points do not run out with time, so the base class's countdown must not run.
        /// </summary>
        public override void Update() { }

        public override void DoublePower() => doubleArmor = true;

        public override bool HasDoublePower() => doubleArmor;

        public override void Activate()
        {
            if (currentArmor > 2) return;
            if (!active) GameManager.SetPropCollisionsEnabled(false);
            active = true;
            // With double power, 2 points become min(2 + 2, 3) = 3 under the manager's maximum of
            // 3.
            currentArmor = Math.Min(currentArmor + (doubleArmor ? 2 : 1), maxArmor);
            onPickupStatusChanged?.Invoke(Vehicle.Ability.Armor, true);
        }

        public override void Activate(int startingArmor)
        {
            if (!active) GameManager.SetPropCollisionsEnabled(false);
            currentArmor = startingArmor;
            active = true;
            onPickupStatusChanged?.Invoke(Vehicle.Ability.Armor, true);
        }

        /// <summary>
        /// For armour the recorded duration is a number of points: 3f starts it with 3.
        /// </summary>
        public override void ActivateForReplay(float ghostDuration) => Activate((int)ghostDuration);

        public override void Deactivate()
        {
            if (currentArmor <= 0) return;
            currentArmor--;
            if (currentArmor == 0)
            {
                active = false;
                GameManager.SetPropCollisionsEnabled(true);
            }
            onPickupStatusChanged?.Invoke(Vehicle.Ability.Armor, false);
        }

        public override void Reset()
        {
            currentArmor = 0;
            active = false;
        }

        public int CurrentPoints() => currentArmor;
    }
}
