/*
 * Holds one object per ability and routes starts, ends and queries to it by the ability's numeric
 * value. SetupAbilities fills the stored slots from the vehicle's special ability and the waiting
 * advertising rewards, using durations that ApplyDoublePower may have doubled. UseStoredAbilities
 * fires the slots once the game has started, and Update runs the active abilities. The events and
 * reward times are static, so all managers share them.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Replay;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// The vehicle's abilities (missiles, shield, armour, machine guns, hourglass), the special ability stored
/// at a run start for the player to fire, and advertising rewards waiting for the next run. Every start, end and
/// armour change is announced through <see cref="onPickupStatusChanged"/>.
/// </summary>
public partial class VehicleAbilityManager : Behaviour
{
    public delegate void PickupStatusChanged(Vehicle.Ability ability, bool on);

    public static PickupStatusChanged? onPickupStatusChanged;
    /// <summary>
    /// Raised when an ability is stored; using or clearing a stored one does not raise it.
    /// </summary>
    public static PickupStatusChanged? onStoredPickupStatusChanged;
    /// <summary>
    /// Reward seconds by ability value. Being static they outlast a run, until SetupAbilities moves
    /// them into a free slot.
    /// </summary>
    public static float[] adDurationsRemaining = new float[5];

    /// <summary>
    /// Each position must equal the ability's numeric value, because lookups cast the value to an
    /// index. Armour's 3 is its maximum of points, not seconds.
    /// </summary>
    public VehicleAbility[] abilities =
    [
        new(Vehicle.Ability.Missiles, 15f),
        new(Vehicle.Ability.Shield, 15f),
        new ArmorAbility(Vehicle.Ability.Armor, 3),
        new(Vehicle.Ability.LMG, 10f),
        new(Vehicle.Ability.Hourglass, 12f),
    ];

    /// <summary>
    /// Seconds by ability value; zero means that nothing is stored.
    /// </summary>
    public float[] storedAbilityDuration = new float[5];

    private ArmorAbility armor => (ArmorAbility)abilities[(int)Vehicle.Ability.Armor];

    protected override void Awake()
    {
        if (GetComponent<Vehicle>() is { bGhost: true })
        {
            enabled = false;
            Destroy(this);
        }
    }

    protected override void Start() => ApplyDoublePower();

    /// <summary>Owning a special vehicle doubles its ability on every vehicle.</summary>
    public void ApplyDoublePower()
    {
        if (VehicleInfoSet.instance is not { } set || GameData.current is null) return;
        foreach (int index in set.specialSet)
        {
            if (!GameData.GetVehicleAvailable(index) || VehicleInfoSet.Get(index) is not { } info) continue;
            // A negative value such as None has no slot in the table and must be ruled out before
            // the lookup.
            if ((int)info.specialAbility >= 0 && !abilities[(int)info.specialAbility].HasDoublePower()) abilities[(int)info.specialAbility].DoublePower();
        }
    }

    public void SetupAbilities()
    {
        // Cleared before the replay check, so a replay too begins with nothing stored.
        ClearStoredAbilties();
        if (VelkinReplayManager.PlayingReplay()) return;
        // Armour's duration is the number of points one pickup adds, 2 with double power and 1
        // without, matching its Activate.
        armor.duration = armor.HasDoublePower() ? 2f : 1f;
        var special = VehicleInfoSet.Get(GameData.GetVehicle())?.specialAbility ?? Vehicle.Ability.None;
        if ((int)special >= 0)
        {
            if (special == Vehicle.Ability.Armor)
            {
                // Armour is not stored but starts at once with 3 points. The claim is recorded
                // with the same 3, which ActivateForReplay turns back into points.
                armor.Activate(3);
                VelkinReplayManager.instance?.AddClaimedPickupToCurrent((int)PickupManager.PickupType.ArmorPickup, 3f);
            }
            // The duration already carries the doubling; doubling it here again would give four times.
            else StoreAbility((int)special, abilities[(int)special].duration);
        }
        for (int i = 0; i < adDurationsRemaining.Length; i++)
        {
            // A reward whose slot the special ability has taken keeps its time and waits for a
            // later setup.
            if (adDurationsRemaining[i] <= 0f || HasStoredAbility(i)) continue;
            StoreAbility(i, adDurationsRemaining[i]);
            adDurationsRemaining[i] = 0f;
        }
    }

    protected override void Update()
    {
        // The pause is checked here because the hourglass counts unscaled time and could otherwise
        // run on while the game is paused.
        if (GameManager.instance is not { } gm || !gm || gm.paused) return;
        foreach (var ability in abilities)
            if (ability.active) ability.Update();
    }

    public void ActivateAbility(Vehicle.Ability type) => abilities[(int)type].Activate();

    public void ActivateAbility(Vehicle.Ability type, int initializingValue) => abilities[(int)type].Activate(initializingValue);

    public void ActivateAbilityForReplay(Vehicle.Ability type, float duration) => abilities[(int)type].ActivateForReplay(duration);

    public void DeactivateAbility(Vehicle.Ability type) => abilities[(int)type].Deactivate();

    public bool IsAbilityActive(Vehicle.Ability type) => abilities[(int)type].active;

    public VehicleAbility GetAbility(int index) => abilities[index];

    public float GetAbilityDuration(Vehicle.Ability type) => abilities[(int)type].duration;

    /// <summary>
    /// A stored ability reads as full, since its time has not begun to run.
    /// </summary>
    public float GetNormalizedTimeRemaining(Vehicle.Ability type) =>
        HasStoredAbility((int)type) ? 1f : abilities[(int)type].NormalizedTimeRemaining();

    public int GetCurrentArmorPoints() => armor.currentArmor;

    public bool HasStoredAbility(int index) => storedAbilityDuration[index] > 0f;

    /// <summary>
    /// Unlike the index overload, this accepts None and values without a slot, and answers false
    /// for them.
    /// </summary>
    public bool HasStoredAbility(Vehicle.Ability type) => (int)type >= 0 && (int)type < storedAbilityDuration.Length && HasStoredAbility((int)type);

    public void StoreAbility(int index, float duration)
    {
        storedAbilityDuration[index] = duration;
        onStoredPickupStatusChanged?.Invoke((Vehicle.Ability)index, true);
    }

    public void ClearStoredAbilties() => Array.Clear(storedAbilityDuration);

    public void UseStoredAbility(int index)
    {
        if (!HasStoredAbility(index)) return;
        float duration = storedAbilityDuration[index];
        // This start takes an explicit duration, so a stored 20 s reward runs 20 s even where the
        // ability's own duration is 15.
        abilities[index].ActivateForReplay(duration);
        // Recorded as a claimed pickup of the kind that grants the ability, with the duration
        // actually used.
        VelkinReplayManager.instance?.AddClaimedPickupToCurrent((int)PickupManager.pickupTypebyVehicleAbility[index], duration);
        PickupManager.SetNextPickupDistance((Vehicle.Ability)index);
        storedAbilityDuration[index] = 0f;
    }

    public bool UseStoredAbilities()
    {
        // Before the game starts nothing fires and the slots stay filled. Later the result is true
        // if at least one slot was used.
        if (!GameManager.gameStarted) return false;
        bool any = false;
        for (int i = 0; i < storedAbilityDuration.Length; i++)
        {
            if (!HasStoredAbility(i)) continue;
            UseStoredAbility(i);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Replaces a reward still waiting for this ability; the times are not added up.
    /// </summary>
    public static void SetAdDuration(Vehicle.Ability type, float rewardTime) => adDurationsRemaining[(int)type] = rewardTime;

    public static bool IsAdReady(Vehicle.Ability type) => adDurationsRemaining[(int)type] > 0f;

    static VehicleAbilityManager() => ProcessState.Register(typeof(VehicleAbilityManager), ResetStatics);

    private static void ResetStatics()
    {
        adDurationsRemaining = new float[5];
        onPickupStatusChanged = null;
        onStoredPickupStatusChanged = null;
    }
}
