namespace Velkin.Game.Run;

/// <summary>The ragdoll driver's seat and throw that the vehicle uses.</summary>
public partial class Driver : Behaviour
{
    /// <summary>The vehicle the driver sits in.</summary>
    public Vehicle? myVehicle;

    /// <summary>The driver was thrown, with or without the eject vector.</summary>
    public bool ejected, ejectedWithVector;

    /// <summary>Throws the driver from the seat; the ragdoll takes over from here.</summary>
    public void Eject(bool useEjectVector)
    {
        ejected = true;
        ejectedWithVector = useEjectVector;
    }
}
