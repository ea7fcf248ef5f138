namespace Velkin.Game.Road;

/// <summary>Spins its object about its own axes at whole degrees per second.</summary>
public class Rotator : Behaviour
{
    public bool useUnscaledTime;
    public int xRotationSpeed;
    public int yRotationSpeed;
    public int zRotationSpeed;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.smoothDeltaTime;
        (xForm ?? transform).Rotate(xRotationSpeed * dt, yRotationSpeed * dt, zRotationSpeed * dt);
    }
}
