using Velkin.Game.Run;

namespace Velkin.Game.Road;

/// <summary>The stored abilities and timers that the run display shows and fires.</summary>
public partial class VehicleAbilityManager
{
    /// <summary>An ability was put into (true) or taken from (false) its stored slot.</summary>
    public static PickupStatusChanged? onStoredPickupStatusChanged;

    /// <summary>1 while stored, else the remaining share of the ability's duration.</summary>
    public float GetNormalizedTimeRemaining(int index) => 0f;

    public void UseStoredAbility(int index) { }

    /// <summary>Fires every stored ability; false when none was fired.</summary>
    public bool UseStoredAbilities() => false;

    public void SetAdDuration(Vehicle.Ability ability, float amount) { }
}
