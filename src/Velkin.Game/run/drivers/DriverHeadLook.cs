/*
 * Turns its transform towards a target in LateUpdate until the run or the intro cutscene starts.
 * Awake saves the local rotation first, because StopTracking puts it back before disabling the
 * component. Start replaces target only when targetName is set and found.
 */
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Intro;
namespace Velkin.Game.Run.Drivers;

/// <summary>Turns a figure's head towards a named scene object until the intro cutscene or the run starts.</summary>
public sealed class DriverHeadLook : Behaviour
{
    public string targetName = "";
    public Transform? target;
    public Transform? xForm;
    public Quaternion startRotation = Quaternion.Identity;

    protected override void Awake()
    {
        xForm = transform;
        startRotation = transform.localRotation;
    }

    protected override void OnEnable()
    {
        if (GameManager.gameStarted) StopTracking();
        else Cutscene.onCutSceneStarted += StopTracking;
    }

    protected override void OnDisable() => Cutscene.onCutSceneStarted -= StopTracking;

    protected override void Start()
    {
        if (targetName.Length > 0 && GameObject.Find(targetName) is { } found) target = found.transform;
    }

    protected override void LateUpdate()
    {
        if (GameManager.gameStarted) StopTracking();
        if (target is null) enabled = false;
        // StopTracking may just have cleared enabled above; without this second test the head
        // would turn again after its rotation was restored.
        if (target is not null && enabled) xForm!.LookAt(target);
    }

    private void StopTracking()
    {
        transform.localRotation = startRotation;
        enabled = false;
    }
}
