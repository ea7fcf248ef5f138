using Velkin.Game.Run;

namespace Velkin.Game.Road;

/// <summary>The abilities' active state that the vehicle's hit rules read: shield and armour points.</summary>
public partial class VehicleAbilityManager : Behaviour
{
    private readonly Dictionary<Vehicle.Ability, int> activeCounts = new();

    public bool IsAbilityActive(Vehicle.Ability ability) => activeCounts.TryGetValue(ability, out int n) && n > 0;

    /// <summary>Switches an ability on; armour adds one point per activation.</summary>
    public void ActivateAbility(Vehicle.Ability ability) => activeCounts[ability] = (activeCounts.TryGetValue(ability, out int n) ? n : 0) + 1;

    /// <summary>Switches an ability off once: armour loses one point.</summary>
    public void DeactivateAbility(Vehicle.Ability ability)
    {
        if (activeCounts.TryGetValue(ability, out int n) && n > 0) activeCounts[ability] = n - 1;
    }

    public int ActiveCount(Vehicle.Ability ability) => activeCounts.TryGetValue(ability, out int n) ? n : 0;
}
