/*
 * Tracks when one kind of pickup may appear on the road. isEligible weighs the distance travelled,
 * the last kind spawned and what the player already holds; Spawn places one and marks it as out,
 * and SetNextSpawnDistance sets how far the player must travel before the next.
 */
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

public partial class PickupManager
{
    /// <summary>One kind's chance, range limit and whether one of it is on the road.</summary>
    public sealed class PickupInfo
    {
        public PickupType type;
        public float chance;
        public bool onField;
        public float rangeLimit;
        public float nextDistanceAllowed;

        public PickupInfo(PickupType n, float c, float r)
        {
            type = n;
            chance = c;
            rangeLimit = r;
            // The first wait is random: a limit of 400 gives 200 to 400.
            nextDistanceAllowed = RangeInclusive(r * 0.5f, r);
        }

        public void Reset()
        {
            // Zero opens the distance gate at once, unlike the random start in the constructor.
            nextDistanceAllowed = 0f;
            onField = false;
        }

        public bool isEligible
        {
            get
            {
                if (type == PickupType.CoinPickup) return true;
                if (type == lastSpawnType || onField || GameData.travelledDistance < nextDistanceAllowed) return false;
                var vehicle = PlayerVehicle();
                if (type == PickupType.ArmorPickup && vehicle?.abilityManager is { } armour && armour.GetCurrentArmorPoints() > 2) return false;
                if (type == PickupType.CrashEffectPickup && vehicle?.myDriver is { } driver && driver.crashEffect != CrashEffect.Effect.None) return false;
                // Indexed by the enum's value, so the table must follow the numbering of
                // PickupType. Kinds with no ability pass; others wait until theirs is no longer
                // stored.
                var ability = vehicleAbilityByPickupType[(int)type];
                return ability == Vehicle.Ability.None || vehicle?.abilityManager is not { } abilities || !abilities.HasStoredAbility(ability);
            }
        }

        public void Spawn(Vector3 position)
        {
            PickupPool.instance?.SpawnPickup(position, (int)type);
            onField = true;
        }

        /// <summary>
        /// At 1000 travelled with a limit of 300, the next is allowed from 1300.
        /// </summary>
        public void SetNextSpawnDistance() => nextDistanceAllowed = GameData.travelledDistance + rangeLimit;
    }
}
