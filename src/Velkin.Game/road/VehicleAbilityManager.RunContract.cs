using Velkin.Game.Run;

namespace Velkin.Game.Road;

/// <summary>The vehicle abilities' run start, status event and durations that the run and the time scale use.</summary>
public partial class VehicleAbilityManager : Behaviour
{
    public delegate void PickupStatusChanged(Vehicle.Ability ability, bool on);

    /// <summary>An ability was switched on or off.</summary>
    public static PickupStatusChanged? onPickupStatusChanged;

    /// <summary>Stores and starts the vehicle's special ability at the start of a run.</summary>
    public void SetupAbilities() { }

    /// <summary>How long an ability lasts once activated, in seconds.</summary>
    public float GetAbilityDuration(Vehicle.Ability ability) => ability == Vehicle.Ability.Hourglass ? 12f : 0f;
}
