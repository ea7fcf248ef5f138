namespace Velkin.Game.Run;

/// <summary>The run camera rig's fields that the run controller fills when a run starts.</summary>
public partial class CameraManager : Behaviour
{
    /// <summary>The rig of the current run, or null.</summary>
    public static CameraManager? instance;

    /// <summary>The player's vehicle.</summary>
    public Vehicle? myVehicle;

    /// <summary>What the chase camera looks at ("Body/CamTarget").</summary>
    public Transform? target;

    /// <summary>Where the cockpit camera sits ("Body/CockpitCameraPosition").</summary>
    public Transform? cockpitPosition;
}
