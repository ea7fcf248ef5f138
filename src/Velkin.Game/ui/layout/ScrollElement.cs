/*
 * Update hands the first touch to OnTouchDown, Drag or OnTouchUp according to its phase. They
 * share lastY, so a touch down has to come first: it sets the height from which the next move is
 * measured. Without a ScrollRect on this object or above it, touches are followed but nothing
 * scrolls.
 */
namespace Velkin.Game.UI;

/// <summary>Drags the vertical scroll view above it with the first touch and flings it on release.</summary>
public class ScrollElement : UIBehaviour
{
    private ScrollRect? scrollRect;
    public float velocityScale = 10f;
    private Vector3 startPos;
    private float lastY;

    protected override void Awake() => scrollRect = GetComponentInParent<ScrollRect>();

    protected override void Update()
    {
        if (Input.touchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Began: OnTouchDown(touch.position); break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary: Drag(touch.position); break;
            case TouchPhase.Ended: OnTouchUp(touch.position); break;
        }
    }

    public void Drag(Vector2 position)
    {
        // A zero-height screen has no scroll ratio.
        if (scrollRect is not null && scrollRect && Screen.height > 0)
            scrollRect.verticalNormalizedPosition -= (position.Y - lastY) / Screen.height;
        lastY = position.Y;
    }

    public void OnTouchDown(Vector2 position)
    {
        startPos = new Vector3(position, 0f);
        lastY = position.Y;
    }

    public void OnTouchUp(Vector2 position)
    {
        // Just the stretch since the last Drag counts: 12 pixels upwards at a scale of 10 give a
        // velocity of 120.
        if (scrollRect is not null && scrollRect) scrollRect.velocity = new Vector2(0f, (position.Y - lastY) * velocityScale);
    }
}
