/*
 * Turns the object between two sets of Euler angles, through its Rigidbody when it has one and
 * through localRotation otherwise.
 */
namespace Velkin.Game.UI;

public class TweenRotation : BaseTween
{
    public Vector3 from, to;

    private Rigidbody? body;

    protected override void OnInit()
    {
        body = GetComponent<Rigidbody>();
        if (body is not null) updateType = UpdateType.FixedUpdate;
    }

    protected override void Apply(float value)
    {
        var e = from + (to - from) * value;
        var rotation = Quaternion.Euler(e);
        // MoveRotation takes a world rotation, so the parent's rotation is multiplied in first.
        if (body is null) transform.localRotation = rotation;
        else body.MoveRotation(transform.parent is { } parent ? parent.rotation * rotation : rotation);
    }
}
