/*
 * Subscribes SetState to the one static cutscene event picked in theEvent while the component is
 * enabled, and lets go of it when disabled; when that event fires, the object takes the active
 * state held in isActive.
 */
namespace Velkin.Game.Run.Intro;

/// <summary>Switches its object on or off at one of the intro cutscene's events.</summary>
public class SetStateOnCutsceneEvent : Behaviour
{
    public enum CutsceneEvent
    {
        None = 0,
        Started = 1,
        CameraChanged = 2,
        Ended = 3,
    }

    public CutsceneEvent theEvent = CutsceneEvent.None;
    public bool isActive;

    protected override void OnEnable()
    {
        switch (theEvent)
        {
            case CutsceneEvent.Started: Cutscene.onCutSceneStarted += SetState; break;
            case CutsceneEvent.CameraChanged: Cutscene.onCameraChanged += SetState; break;
            case CutsceneEvent.Ended: Cutscene.onCutSceneEnded += SetState; break;
        }
    }

    /// <summary>
    /// Must see the same theEvent as OnEnable did: changed in between, the handler would stay on
    /// the old event.
    /// </summary>
    protected override void OnDisable()
    {
        switch (theEvent)
        {
            case CutsceneEvent.Started: Cutscene.onCutSceneStarted -= SetState; break;
            case CutsceneEvent.CameraChanged: Cutscene.onCameraChanged -= SetState; break;
            case CutsceneEvent.Ended: Cutscene.onCutSceneEnded -= SetState; break;
        }
    }

    public void SetState() => gameObject.SetActive(isActive);
}
