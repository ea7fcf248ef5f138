namespace Velkin.Game.Run.Vehicles;

/// <summary>Puts another transform at its own position after every frame update.</summary>
public class SetTransformPosition : Behaviour
{
    public Transform? otherObject;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void LateUpdate()
    {
        if (otherObject is not null && otherObject) otherObject.position = (xForm ??= transform).position;
    }
}
