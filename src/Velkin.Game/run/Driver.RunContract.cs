namespace Velkin.Game.Run;

/// <summary>The ragdoll driver's parts that the run controller and the replay manager use.</summary>
public partial class Driver : Behaviour
{
    /// <summary>The torso body ("Pelvis/MiddleSpine"): the road is built ahead of it.</summary>
    public Rigidbody? mainBody;

    /// <summary>Driven by a replay.</summary>
    public bool bGhost;

    /// <summary>The driver wears the big head.</summary>
    public bool bBigHead;
}
