namespace Velkin.Game.Run;

public partial class Driver
{
    /// <summary>Set when an animal rammed the vehicle; changes how the driver spins in flight.</summary>
    public bool wasRammed;
}
