/*
 * Moves an object between two points through its RectTransform, its Rigidbody or its plain
 * transform, in that order of preference.
 */
namespace Velkin.Game.UI;

public class TweenPosition : BaseTween
{
    public Vector3 from, to;
    public bool fromIsOffset, toIsOffset;

    private RectTransform? rectTransform;
    private Rigidbody? body;

    protected override void OnInit()
    {
        rectTransform = transform as RectTransform;
        body = GetComponent<Rigidbody>();
        if (body is not null) updateType = UpdateType.FixedUpdate;
    }

    protected override void Apply(float value)
    {
        // An offset is added to the other end: from 10 and to 100 with fromIsOffset starts at 110.
        var start = fromIsOffset ? to + from : from;
        var end = toIsOffset ? from + to : to;
        var p = start + (end - start) * value;
        if (rectTransform is not null)
        {
            // Sets only x and y; depth is handled separately below.
            rectTransform.anchoredPosition = new Vector2(p.X, p.Y);
            // Read after anchoredPosition is set, so writing z keeps the new x and y.
            var local = rectTransform.localPosition;
            if (local.Z != p.Z) rectTransform.localPosition = new Vector3(local.X, local.Y, p.Z);
        }
        else if (body is null) transform.localPosition = p;
        else body.MovePosition(transform.parent is { } parent ? parent.TransformPoint(p) : p);
    }
}
