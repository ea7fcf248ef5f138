using Velkin.Game.Core;

namespace Velkin.Game.UI;

/// <summary>What the turntable and the tilt share: the drag area, the hold count and the multi-touch block.</summary>
public abstract class DragPivot : Behaviour
{
    protected const float StickDeadZone = 0.2f;
    private const int HoldFramesBeforeDrag = 3;

    public float rotationSpeed = 1f;
    public bool useLerping = true;
    public float initAngle;
    public float lerpSpeed = 1f;

    protected float speed;
    private float holdTimer;
    private int lastTouch;
    protected Transform? xForm;
    private RectTransform? dragRect;
    private Canvas? canvas;

    public float currentSpeed => speed;

    protected override void Awake()
    {
        xForm = transform;
        dragRect = GameObject.Find("DragRect")?.transform as RectTransform;
        canvas = GameObject.Find("Canvas")?.GetComponent<Canvas>();
    }

    /// <summary>The right stick's turn, applied whether or not a drag is blocked.</summary>
    protected abstract void StickStep();

    /// <summary>The turn by <see cref="speed"/>.</summary>
    protected abstract void SpinStep();

    /// <summary>The drag speed the pointer gives this frame.</summary>
    protected abstract float PointerSpeed();

    protected override void Update()
    {
        if (xForm is null) return;
        StickStep();
        int touches = Input.touchCount;
        if (touches > 1 || lastTouch > 1)
        {
            // A multi-touch blocks dragging until every finger is lifted.
            lastTouch = touches;
            speed = 0f;
            return;
        }
        SpinStep();
        if (touches == 0) lastTouch = 0;
        bool held = Input.GetMouseButton(0);
        if (held)
        {
            if (!PointerInDragArea()) return;
            holdTimer += 1f;
        }
        if (held && holdTimer > HoldFramesBeforeDrag) speed = PointerSpeed();
        else speed = useLerping ? Mathf.Lerp(speed, 0f, Time.deltaTime * lerpSpeed) : 0f;
        if (Input.GetMouseButtonUp(0)) holdTimer = 0f;
    }

    private bool PointerInDragArea()
    {
        if (dragRect is null || canvas is null) return true;
        var p = Input.mousePosition;
        return dragRect.GetScreenRect(canvas).Contains(new Vector2(p.X, p.Y));
    }
}
