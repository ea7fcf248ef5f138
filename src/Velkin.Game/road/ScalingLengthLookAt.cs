namespace Velkin.Game.Road;

/// <summary>
/// A beam or rope between two points: after every frame update it stands at <see cref="anchor"/>, looks at
/// <see cref="target"/> and, when <see cref="scale"/>, stretches its local z to the distance between them.
/// Without a target it switches its object off.
/// </summary>
public class ScalingLengthLookAt : Behaviour
{
    public bool useParentUp = true;
    public bool scale = true;
    public Transform? target;
    public Transform? anchor;
    public float widthScale = 1f, heightScale = 1f, lengthScale = 1f;
    public Vector3 currentScale;
    public Transform? xForm;
    public Vector3 relativePos;
    public Quaternion newRotation = Quaternion.Identity;

    protected override void Awake()
    {
        xForm = transform;
        if (target is null || !target) gameObject.SetActive(false);
        currentScale = new Vector3(widthScale, heightScale, 1f);
    }

    protected override void LateUpdate()
    {
        if (target is null || !target) return;
        var t = xForm ??= transform;
        if (anchor is not null && anchor) t.position = anchor.position;
        relativePos = target.position - t.position;
        var up = useParentUp && t.parent is { } parent ? parent.forward : Vector3.UnitY;
        if (relativePos.LengthSquared() > 1e-12f)
        {
            newRotation = Quaternion.LookRotation(relativePos, up);
            t.rotation = newRotation;
        }
        if (!scale) return;
        float length = Vector3.Distance(target.position, t.position) * lengthScale;
        t.localScale = new Vector3(currentScale.X, currentScale.Y, length);
        currentScale.Z = length;
    }
}
