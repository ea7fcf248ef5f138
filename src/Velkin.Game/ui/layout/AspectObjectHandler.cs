/*
 * Toggles two objects so that one is active on a screen wider than high and the other otherwise, a
 * square screen counting as portrait. With manageOwnOrientationCheck set, Update measures the
 * screen each frame; without it, the component listens to RunSignals.orientationChanged while
 * enabled, and OnEnable and Start set the first state. Both routes end in Show.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>Shows the landscape or the portrait object for the screen's orientation.</summary>
public class AspectObjectHandler : Behaviour
{
    private const int Portrait = 1, Landscape = 3;

    /// <summary>
    /// Keep this unchanged while the component is enabled, because OnDisable reads it to decide
    /// whether there is a subscription to remove.
    /// </summary>
    public bool manageOwnOrientationCheck;
    public GameObject? portraitObject;
    public GameObject? ladscapeObject;
    private int orientation;
    private Vector2 screenResolution;

    // The run controller's orientation code: landscape when wider than high.
    private static int runOrientation => Screen.width > Screen.height ? Landscape : Portrait;

    public void CheckOrientation()
    {
        int o = runOrientation;
        if (o == Portrait) Show(false);
        else if (o == Landscape) Show(true);
    }

    public void CheckOwnOrientation(bool forceUpdate)
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (!forceUpdate && size == screenResolution) return;
        bool sizeChanged = size != screenResolution;
        screenResolution = size;
        int previous = orientation;
        orientation = size.X > size.Y ? Landscape : Portrait;
        if (!forceUpdate && previous == orientation && !sizeChanged) return;
        Show(size.X > size.Y);
    }

    private void Show(bool landscape)
    {
        // Either object may be left unassigned; the other is still switched.
        if (ladscapeObject is not null && ladscapeObject) ladscapeObject.SetActive(landscape);
        if (portraitObject is not null && portraitObject) portraitObject.SetActive(!landscape);
    }

    protected override void OnEnable()
    {
        if (manageOwnOrientationCheck)
        {
            CheckOwnOrientation(true);
            return;
        }
        RunSignals.orientationChanged += CheckOrientation;
        if (RunSignals.runControllerPresent) CheckOrientation();
    }

    protected override void OnDisable()
    {
        if (!manageOwnOrientationCheck) RunSignals.orientationChanged -= CheckOrientation;
    }

    protected override void Start()
    {
        // Without a run controller the screen is measured directly, so the objects match it before
        // any signal arrives.
        if (RunSignals.runControllerPresent) CheckOrientation();
        else CheckOwnOrientation(true);
    }

    protected override void Update()
    {
        if (manageOwnOrientationCheck) CheckOwnOrientation(true);
    }
}
