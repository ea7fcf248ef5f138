using Velkin.Game.Run;

namespace Velkin.Game.Road;

/// <summary>What the pickup chooser and the replay ask of the abilities: stored ability, armour points, replayed pickups.</summary>
public partial class VehicleAbilityManager
{
    public bool HasStoredAbility(Vehicle.Ability ability) => false;

    public int GetCurrentArmorPoints() => ActiveCount(Vehicle.Ability.Armor);

    public void ActivateAbilityForReplay(Vehicle.Ability ability, float duration) => ActivateAbility(ability);
}
