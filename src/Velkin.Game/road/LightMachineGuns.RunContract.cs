namespace Velkin.Game.Road;

/// <summary>The machine-gun set's mounting, which the run controller calls for each mount of the vehicle.</summary>
public partial class LightMachineGuns : Behaviour
{
    /// <summary>Creates a gun at the mount.</summary>
    public void AttachGunToMount(Transform mount) { }
}
