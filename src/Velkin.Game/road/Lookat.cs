namespace Velkin.Game.Road;

/// <summary>Keeps its object turned towards a target, after every frame update.</summary>
public class Lookat : Behaviour
{
    public Transform? target;
    public bool useOffset;
    public Vector3 offset;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void OnEnable() => Turn();

    protected override void LateUpdate() => Turn();

    private void Turn()
    {
        if (target is null || !target || xForm is null) return;
        xForm.LookAt(useOffset ? target.position + offset : target.position);
    }
}
