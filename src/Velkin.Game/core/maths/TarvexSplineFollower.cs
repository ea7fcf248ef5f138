namespace Velkin.Game.Core;

/// <summary>Moves its object along a spline at a constant speed in game time, easing and rolling with it.</summary>
public sealed class TarvexSplineFollower : Behaviour
{
    public TarvexBezierSpline? spline;

    /// <summary>Distance per second along the spline.</summary>
    public float speed;

    /// <summary>Whether the follower starts over at the first segment after the last one.</summary>
    public bool wrap = true;

    public int seg_i;
    public float seg_t;
    private Transform? xf;

    protected override void Awake()
    {
        seg_i = 0;
        seg_t = 0f;
        xf = transform;
        if (HasPath())
            xf.position = spline!.GetPosition(0, 0f);
    }

    protected override void Update()
    {
        // An empty or missing spline leaves the object where it is.
        if (!HasPath() || xf == null) return;
        seg_i = spline!.GetSegmentAtDistance(speed * Time.deltaTime, out seg_t, wrap, seg_i, seg_t);
        float s = spline.GetSmoothT(seg_i, seg_t);
        xf.position = spline.GetPosition(seg_i, s);
        xf.localRotation = spline.GetLocalRotation(seg_i, s, spline.GetRollAngle(seg_i, seg_t));
    }

    private bool HasPath() => spline != null && spline.GetSegmentCount() >= 1;
}
