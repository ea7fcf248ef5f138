/*
 * Copies a target's world pose in the late update, and searches for the target by name while there
 * is none.
 */
namespace Velkin.Game.Run.Vehicles;

/// <summary>Follows a target (or the object of a name) with an offset after every frame update.</summary>
public class CopyTransform : Behaviour
{
    public Transform? target;
    public string targetName = "";
    public Vector3 offset;
    public bool copyRotation = true;
    public bool copyPosition = true;
    public Transform? xForm;

    protected override void Start()
    {
        xForm = transform;
        if (target is null) FindTarget();
    }

    protected override void LateUpdate()
    {
        // A reference whose object tests false is dropped and searched again; following resumes on
        // a later frame.
        if (target is null || !target)
        {
            target = null;
            FindTarget();
            return;
        }
        xForm ??= transform;
        // The offset is in world axes, so it does not turn with the target.
        if (copyPosition) xForm.position = target.position + offset;
        if (copyRotation) xForm.rotation = target.rotation;
    }

    private void FindTarget()
    {
        if (!string.IsNullOrEmpty(targetName)) target = GameObject.Find(targetName)?.transform;
    }
}
