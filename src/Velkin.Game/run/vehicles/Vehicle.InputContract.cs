namespace Velkin.Game.Run.Vehicles;

/// <summary>The vehicle's end and replay flags that the steering input reads.</summary>
public partial class Vehicle
{
    /// <summary>The vehicle has crashed; never cleared within a scene.</summary>
    public bool crashed;

    /// <summary>Driven by a replay (a ghost, or the player's vehicle while a replay is watched).</summary>
    public bool bGhost;
}
