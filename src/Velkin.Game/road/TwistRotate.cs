namespace Velkin.Game.Road;

/// <summary>Turns its object in the screen's plane to the line between the first two fingers, while two or more are down.</summary>
public class TwistRotate : Behaviour
{
    public float rotationScale = 1f;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void Update()
    {
        if (Input.touchCount < 2) return;
        Vector2 p0 = Input.GetTouch(0).position, p1 = Input.GetTouch(1).position;
        // The angle in radians, scaled, is taken as degrees.
        float angle = MathF.Atan2(p0.Y - p1.Y, p0.X - p1.X) * rotationScale;
        (xForm ??= transform).localRotation = Quaternion.Euler(0f, 0f, angle);
    }
}
