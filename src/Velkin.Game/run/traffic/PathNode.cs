namespace Velkin.Game.Run.Traffic;

/// <summary>One point of a traffic path: the speed and push a car takes towards it, and whether a car may start here.</summary>
public class PathNode : Behaviour
{
    public float targetVelocity = 5f;
    public float motorTorque = 10f;
    public bool disableSpawn;
    public bool occupied;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;
}
