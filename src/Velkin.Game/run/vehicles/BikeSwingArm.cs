namespace Velkin.Game.Run.Vehicles;

/// <summary>Keeps a two-wheeler's rear swing arm on its wheel and aimed at its linkage.</summary>
public class BikeSwingArm : Behaviour
{
    public Transform? wheelAnchor;
    public Transform? linkageTarget;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void LateUpdate()
    {
        if (xForm is null) return;
        if (wheelAnchor is not null) xForm.position = wheelAnchor.position;
        if (linkageTarget is not null) xForm.LookAt(linkageTarget.position, xForm.parent?.up ?? Vector3.UnitY);
    }
}
