/*
 * Copies the chosen parts of this object's pose to another object in the late update. Awake
 * decides once whether this object has a RectTransform; each frame then takes the canvas path or
 * the plain one, and both look up and keep the two transforms first.
 */
namespace Velkin.Game.Run.Vehicles;

/// <summary>Pushes its own pose onto another object after every frame update.</summary>
public class SetObjectTransform : Behaviour
{
    public GameObject? otherObject;
    public bool setPosition;
    public bool setRotation;
    public bool setScale;
    public Transform? otherXForm;
    public Transform? thisXForm;
    public RectTransform? otherRect;
    public RectTransform? thisRect;
    public bool isCanvasElement;

    protected override void Awake() => isCanvasElement = GetComponent<RectTransform>() is not null;

    protected override void LateUpdate()
    {
        if (isCanvasElement) PushRect();
        else PushTransform();
    }

    private void PushTransform()
    {
        // The lookup repeats until both are found, so otherObject may be assigned late; once both
        // are cached, a change of otherObject has no effect.
        if (thisXForm is null || otherXForm is null)
        {
            thisXForm = transform;
            otherXForm = otherObject?.transform;
        }
        if (otherXForm is null) return;
        if (setPosition) otherXForm.position = thisXForm.position;
        if (setScale) otherXForm.localScale = thisXForm.localScale;
        if (setRotation) otherXForm.rotation = thisXForm.rotation;
    }

    private void PushRect()
    {
        if (thisRect is null || otherRect is null)
        {
            thisRect = GetComponent<RectTransform>();
            otherRect = otherObject?.GetComponent<RectTransform>();
        }
        if (thisRect is null || otherRect is null) return;
        // Anchored position and size are relative to the anchors, so the anchors are copied with
        // them; position alone goes over in world space.
        if (setPosition && setScale)
        {
            otherRect.anchorMax = thisRect.anchorMax;
            otherRect.anchorMin = thisRect.anchorMin;
            otherRect.anchoredPosition = thisRect.anchoredPosition;
            otherRect.sizeDelta = thisRect.sizeDelta;
        }
        else if (setPosition)
        {
            otherRect.position = thisRect.position;
        }
        if (setScale) otherRect.localScale = thisRect.localScale;
        if (setRotation) otherRect.eulerAngles = thisRect.eulerAngles;
    }
}
