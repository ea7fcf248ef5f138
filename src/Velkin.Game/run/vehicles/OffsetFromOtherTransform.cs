namespace Velkin.Game.Run.Vehicles;

/// <summary>Follows the object of a name with an offset each frame; keeps looking until it exists.</summary>
public class OffsetFromOtherTransform : Behaviour
{
    public string otherName = "";
    public Vector3 offset;
    public Transform? target;
    public bool targetFound;
    public Transform? xform;

    protected override void Start()
    {
        xform = transform;
        Find();
    }

    protected override void Update()
    {
        if (targetFound && target is not null && target)
        {
            (xform ??= transform).position = target.position + offset;
            return;
        }
        Find();
    }

    private void Find()
    {
        target = string.IsNullOrEmpty(otherName) ? null : GameObject.Find(otherName)?.transform;
        targetFound = target is not null;
    }
}
