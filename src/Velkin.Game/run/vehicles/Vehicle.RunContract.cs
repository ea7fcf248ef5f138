using Velkin.Game.Base;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Run.Vehicles;

/// <summary>The vehicle's fields and events that the run controller and the time scale use.</summary>
public partial class Vehicle
{
    /// <summary>Raised by the crash of the run controller's player vehicle.</summary>
    public static event Action? onVehicleCrashed;

    /// <summary>Raised by the cliff fall of a vehicle that is not replay-driven.</summary>
    public static event Action? onVehicleCliffed;

    /// <summary>Raised by the crash of the player vehicle when it is not replay-driven.</summary>
    public static event Action? onVehicleCrashNotifyGhostRecording;

    /// <summary>Catalogue entry, set by whoever spawns the vehicle.</summary>
    public VehicleInfo? vehicleInfo;

    /// <summary>Fell from a cliff; never cleared within a scene.</summary>
    public bool cliffed;

    /// <summary>Camera target, set when the run starts.</summary>
    public Transform? camTarget;

    /// <summary>The vehicle's body: the first rigid body in its children.</summary>
    public Rigidbody? rBody;

    /// <summary>The seated driver, or none.</summary>
    public Driver? myDriver;

    /// <summary>The abilities of this vehicle.</summary>
    public VehicleAbilityManager? abilityManager;

    /// <summary>Steering value of this frame, -1 to 1; a replay writes it for a replay-driven vehicle.</summary>
    public float inputvalue;

    protected static void RaiseCrashed() => onVehicleCrashed?.Invoke();

    protected static void RaiseCliffed() => onVehicleCliffed?.Invoke();

    protected static void RaiseCrashNotifyGhostRecording() => onVehicleCrashNotifyGhostRecording?.Invoke();

    static Vehicle() => ProcessState.Register(typeof(Vehicle), ResetStatics);

    private static void ResetStatics()
    {
        onVehicleCliffed = null;
        onVehicleCrashNotifyGhostRecording = null;
        onVehicleCrashed = null;
    }
}
