/*
 * Compares the screen's width and height on every LateUpdate and, when the orientation differs
 * from the one last applied, copies that orientation's pose and lens values to the camera. Awake
 * makes the first check with the size test bypassed. The orientation last applied is what stops
 * the values from being written again each frame.
 */
namespace Velkin.Game.App;

/// <summary>Moves its camera between a portrait pose and a landscape pose as the screen's shape changes.</summary>
public sealed class OrientationController : Behaviour
{
    public Camera? myCamera;
    public bool forceUpdate;
    public bool isOrthographic;
    public float portraitFOV = 60f;
    public float landscapeFOV = 60f;
    public float portraitNearClip = 0.3f;
    public float landscapeNearClip = 0.3f;
    public float portraitOrthoSize = 25f;
    public float landscapeOrthoSize = 25f;
    public bool useClipValues;
    public Transform? portraitXForm;
    public Transform? landscapeXForm;

    private Transform? xForm;
    private Vector2 screenResolution;

    public ScreenOrientation orientation { get; private set; }

    public ScreenOrientation lastOrientation { get; private set; }

    protected override void Awake()
    {
        xForm = transform;
        myCamera = GetComponent<Camera>();
        screenResolution = new Vector2(Screen.width, Screen.height);
        CheckOrientation(true);
    }

    protected override void LateUpdate() => CheckOrientation(forceUpdate);

    /// <summary>
    /// forceCheck bypasses only the size comparison; the orientation must still differ from the
    /// last one for anything to be applied.
    /// </summary>
    public void CheckOrientation(bool forceCheck)
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (forceCheck || size != screenResolution)
        {
            screenResolution = size;
            // A square screen counts as portrait: 1920x1080 gives landscape, 1080x1080 and
            // 1080x1920 give portrait.
            orientation = size.X > size.Y ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        }
        // A resize within one orientation, such as 1920x1080 to 1280x720, ends here.
        if (orientation == lastOrientation) return;
        bool portrait = orientation == ScreenOrientation.Portrait;
        // With no pose assigned the camera stays where it is, but the lens values below still
        // change.
        if ((portrait ? portraitXForm : landscapeXForm) is { } pose && pose && xForm is not null)
        {
            xForm.position = pose.position;
            xForm.rotation = pose.rotation;
        }
        if (myCamera is { } cam && cam)
        {
            cam.fieldOfView = portrait ? portraitFOV : landscapeFOV;
            if (useClipValues) cam.nearClipPlane = portrait ? portraitNearClip : landscapeNearClip;
            if (isOrthographic) cam.orthographicSize = portrait ? portraitOrthoSize : landscapeOrthoSize;
        }
        lastOrientation = orientation;
    }
}
