namespace Velkin.Game.Run.Cameras;

/// <summary>
/// What a camera operator does for a camera that films the thrown driver: it never stands under the ground or
/// inside a prop, and when the ground or a prop has hidden the head for a moment it cuts to a nearby spot that sees
/// it. The camera's own rules place it first; the operator only mends what they leave wrong.
/// </summary>
public sealed class CameraOperator
{
    /// <summary>How long the head may stay hidden before the operator cuts, in seconds as the player sees them.</summary>
    public const float HiddenGrace = 0.3f;

    /// <summary>How far above the ground a spot lifted out of it stands, and the clearance kept around the lens.</summary>
    public const float LiftHeight = 3f, LensRadius = 0.3f;

    private const float GroundProbe = 500f, SearchInterval = 0.25f;

    // Near enough that the fitted view makes out the driver, far enough to show where it lies.
    private static readonly float[] Distances = [8f, 14f];
    private static readonly float[] Heights = [3f, 6f, 10f];
    private static readonly float[] Turns = [0f, 45f, -45f, 90f, -90f, 135f, -135f, 180f];

    private readonly int groundMask, sightMask, solidMask;

    /// <param name="groundMask">What the ground is.</param>
    /// <param name="sightMask">What hides the head from the camera.</param>
    /// <param name="solidMask">What the camera may not stand inside (props and solid scenery).</param>
    public CameraOperator(int groundMask, int sightMask, int solidMask)
    {
        this.groundMask = groundMask;
        this.sightMask = sightMask | solidMask;
        // What hides the head is solid too, and so is the ground to the lens.
        this.solidMask = solidMask | sightMask | groundMask;
    }

    private float nextSearch;

    /// <summary>Seconds the head has been hidden from the camera's spot.</summary>
    public float hiddenFor { get; private set; }

    /// <summary>The spot lies under a ground surface: a ray up from it meets the ground from behind.</summary>
    public bool UnderGround(Vector3 at, out float surface)
    {
        surface = at.Y;
        if (!Physics.Raycast(at, Vector3.UnitY, out var hit, GroundProbe, groundMask, QueryTriggerInteraction.Ignore) || !hit.backFace) return false;
        surface = hit.point.Y;
        return true;
    }

    /// <summary>The lens would stand in a prop or solid scenery, or touch the ground.</summary>
    public bool InSolid(Vector3 at) => Physics.CheckSphere(at, LensRadius, solidMask, QueryTriggerInteraction.Ignore);

    public bool Fit(Vector3 at) => !UnderGround(at, out _) && !InSolid(at);

    public bool Sees(Vector3 from, Vector3 head) => !Physics.Linecast(from, head, sightMask, QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Mends a spot the camera's rules chose: out of the ground above it, and, when the head has been hidden longer
    /// than <see cref="HiddenGrace"/> or lies farther than <paramref name="reach"/>, to the nearest spot around the
    /// head that sees it. True when it cut.
    /// </summary>
    public bool Mend(ref Vector3 spot, Vector3 head, Vector3 along, float dt, float reach = float.PositiveInfinity)
    {
        if (UnderGround(spot, out float surface)) spot.Y = surface + LiftHeight;
        bool fit = !InSolid(spot), near = Vector3.Distance(spot, head) <= reach;
        if (fit && near && Sees(spot, head))
        {
            hiddenFor = 0f;
            nextSearch = 0f;
            return false;
        }
        hiddenFor += dt;
        if (fit && near && hiddenFor <= HiddenGrace) return false;
        // Where nothing near sees the head, the search waits a little before it looks round again.
        if (hiddenFor < nextSearch) return false;
        nextSearch = hiddenFor + SearchInterval;
        if (Find(head, spot, along) is not { } found) return false;
        spot = found;
        hiddenFor = 0f;
        nextSearch = 0f;
        return true;
    }

    /// <summary>
    /// A fit spot that sees the head, nearest to <paramref name="from"/>: around the head at a filming distance, first
    /// on the side the camera stands, then turning round, low before high.
    /// </summary>
    public Vector3? Find(Vector3 head, Vector3 from, Vector3 along)
    {
        var back = from - head;
        back.Y = 0f;
        if (back.LengthSquared() < 1f) back = -along with { Y = 0f };
        if (back.LengthSquared() < 1e-4f) back = -Vector3.UnitZ;
        back = Vector3.Normalize(back);
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (float turn in Turns)
        {
            var dir = Quaternion.AngleAxis(turn, Vector3.UnitY) * back;
            foreach (float height in Heights)
                foreach (float distance in Distances)
                {
                    var spot = head + dir * distance + Vector3.UnitY * height;
                    float d = Vector3.DistanceSquared(spot, from);
                    if (d >= bestDistance || !Fit(spot) || !Sees(spot, head)) continue;
                    best = spot;
                    bestDistance = d;
                }
        }
        return best;
    }
}
