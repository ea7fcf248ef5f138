namespace Velkin.Game.Run.Cameras;

/// <summary>
/// What a camera operator does for a camera that films the thrown driver: it never stands under the ground or
/// inside a prop, and when the ground, a prop or the wreck has hidden the head for a moment, or the wreck fills the
/// picture, it cuts to a nearby spot that sees it. The camera's own rules place it first; the operator only mends
/// what they leave wrong.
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

    /// <summary>More of the picture than this filled by the wreck leaves no view of the throw.</summary>
    public const float MaxWreckShare = 0.25f;

    /// <summary>
    /// The boxes around the parts of the wreck the driver was thrown from (a part torn off flies on with a box of its
    /// own), while the wreck must neither hide the head nor fill the picture; empty otherwise.
    /// </summary>
    public List<Bounds> wreck { get; } = new();

    /// <summary>The picture the operator judges a spot by: its vertical field of view in degrees and its aspect.</summary>
    public float viewFov { get; set; } = 35f;
    public float viewAspect { get; set; } = 16f / 9f;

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

    public bool Sees(Vector3 from, Vector3 head) =>
        !Physics.Linecast(from, head, sightMask, QueryTriggerInteraction.Ignore) && !WreckBetween(from, head);

    // The sight line against what is drawn stops short of the head's centre by its radius; false when the spot is inside it.
    private static bool ShortOfHead(Vector3 from, Vector3 head, out Vector3 dir, out float length)
    {
        length = Vector3.Distance(from, head) - HeadRadius;
        dir = length > 0f ? Vector3.Normalize(head - from) : Vector3.Zero;
        return length > 0f;
    }

    /// <summary>
    /// Merges the boxes that touch into one, until none touch: the hull with its glass and wheels is one box, a wheel
    /// torn off and flown clear another, so that no part of the picture is counted twice.
    /// </summary>
    public static void MergeTouching(List<Bounds> boxes)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (!boxes[i].Intersects(boxes[j])) continue;
                    var both = boxes[i];
                    both.Encapsulate(boxes[j]);
                    boxes[i] = both;
                    boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    /// <summary>
    /// The meshes of the wreck's parts as they are drawn: what hides a head that lies inside a part's box, on the
    /// bonnet, under the floor or in the cabin.
    /// </summary>
    public List<MeshRenderer> wreckMeshes { get; } = new();

    /// <summary>How far short of the head's centre a sight line against the drawn wreck stops: a head resting on the bonnet stands out of it by about as much.</summary>
    public const float HeadRadius = 0.12f;

    private bool WreckBetween(Vector3 from, Vector3 head)
    {
        // A head still inside a part's box (the driver thrown clear of a tumbling bus's hull but not yet of its box,
        // or come to rest on the bonnet or under the floor) is hidden by what is drawn there, not by the box, which
        // only stands for the hull seen from outside it.
        bool inside = false;
        foreach (var part in wreck)
        {
            if (!Crosses(from, head, part)) continue;
            if (!part.Contains(head)) return true;
            inside = true;
        }
        return inside && DrawnBetween(from, head);
    }

    // The head lies inside a part's box, and the part as drawn stands between it and the spot.
    private bool ByWreck(Vector3 from, Vector3 head)
    {
        foreach (var part in wreck)
            if (part.Contains(head) && Crosses(from, head, part)) return DrawnBetween(from, head);
        return false;
    }

    private bool DrawnBetween(Vector3 from, Vector3 head)
    {
        if (!ShortOfHead(from, head, out var dir, out float length)) return false;
        foreach (var mesh in wreckMeshes)
            if (MeshSight.Blocks(mesh, from, dir, length)) return true;
        return false;
    }

    /// <summary>The share of the picture the wreck's parts fill, seen from <paramref name="from"/> looking at the head.</summary>
    public float WreckShare(Vector3 from, Vector3 head)
    {
        if (wreck.Count == 0 || Vector3.DistanceSquared(from, head) < 1e-6f) return 0f;
        var toView = Quaternion.Inverse(Quaternion.LookRotation(head - from));
        float share = 0f;
        foreach (var part in wreck) share += PartShare(from, toView, part);
        return MathF.Min(1f, share);
    }

    private float PartShare(Vector3 from, Quaternion toView, Bounds box)
    {
        float tanY = MathF.Tan(viewFov * 0.5f * MathF.PI / 180f);
        if (PictureRect(box, from, toView, tanY * viewAspect, tanY) is not { } r) return 0f;
        var lo = Vector2.Clamp(r.min, -Vector2.One, Vector2.One);
        var hi = Vector2.Clamp(r.max, -Vector2.One, Vector2.One);
        return MathF.Max(0f, hi.X - lo.X) * MathF.Max(0f, hi.Y - lo.Y) / 4f;
    }

    private const float Near = 0.05f;

    /// <summary>
    /// The rectangle a box covers in a picture taken from <paramref name="from"/> (<paramref name="toView"/> turns the
    /// world into the view's axes), from -1 to 1 across and up and beyond where it reaches past the edges; the part
    /// behind the lens is cut off at it. Null when the whole box is behind the lens.
    /// </summary>
    public static (Vector2 min, Vector2 max)? PictureRect(Bounds box, Vector3 from, Quaternion toView, float tanX, float tanY)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = toView * (box.center + box.extents * new Vector3((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f) - from);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        void Add(Vector3 p)
        {
            var at = new Vector2(p.X / (p.Z * tanX), p.Y / (p.Z * tanY));
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
            any = true;
        }
        for (int i = 0; i < 8; i++)
        {
            if (corners[i].Z >= Near) Add(corners[i]);
            // Each edge that crosses the lens's plane adds the point where it crosses.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                int j = i | bit;
                if (j == i) continue;
                var (a, b) = (corners[i], corners[j]);
                if ((a.Z >= Near) == (b.Z >= Near)) continue;
                Add(Vector3.Lerp(a, b, (Near - a.Z) / (b.Z - a.Z)));
            }
        }
        return any ? (min, max) : null;
    }

    public bool Crowded(Vector3 from, Vector3 head) => wreck.Count > 0 && WreckShare(from, head) > MaxWreckShare;

    /// <summary>The wreck stands behind a good part of the title written over the picture.</summary>
    public bool BehindTitle(Vector3 from, Vector3 head) => wreck.Count > 0 && TitleCover(from, head) > MaxTitleCover;

    /// <summary>
    /// Where the screen over the picture writes its title, from -1 to 1 across and up (none when nothing is written
    /// over it), and where the camera rests the head, from -1 to 1 up: the wreck is judged as the picture frames it.
    /// </summary>
    public (Vector2 min, Vector2 max)? title { get; set; }
    public float headHeight { get; set; }

    /// <summary>More of the title than this with the wreck behind it reads as a title over the wreck, not over the throw.</summary>
    public const float MaxTitleCover = 0.15f;

    /// <summary>The share of the title the wreck's parts stand behind, seen from <paramref name="from"/> framing the head.</summary>
    public float TitleCover(Vector3 from, Vector3 head)
    {
        if (title is not { } t || wreck.Count == 0 || Vector3.DistanceSquared(from, head) < 1e-6f) return 0f;
        var toView = Quaternion.Inverse(Quaternion.LookRotation(head - from));
        float tanY = MathF.Tan(viewFov * 0.5f * MathF.PI / 180f);
        // The view aims above the head to rest it low: what it pictures moves down by as much.
        var shift = new Vector2(0f, headHeight);
        float covered = 0f;
        foreach (var part in wreck)
        {
            if (PictureRect(part, from, toView, tanY * viewAspect, tanY) is not { } r) continue;
            var lo = Vector2.Max(r.min + shift, t.min);
            var hi = Vector2.Min(r.max + shift, t.max);
            covered += MathF.Max(0f, hi.X - lo.X) * MathF.Max(0f, hi.Y - lo.Y);
        }
        var size = t.max - t.min;
        return MathF.Min(1f, covered / MathF.Max(1e-6f, size.X * size.Y));
    }

    /// <summary>The segment passes through the box.</summary>
    private static bool Crosses(Vector3 from, Vector3 to, Bounds box)
    {
        float length = Vector3.Distance(from, to);
        return length > 1e-6f && box.IntersectRay(new Ray(from, to - from), out float at) && at <= length;
    }

    /// <summary>
    /// Mends a spot the camera's rules chose: out of the ground above it, and, when the head has been hidden longer
    /// than <see cref="HiddenGrace"/>, the wreck has filled the picture as long, or the head lies farther than
    /// <paramref name="reach"/>, to the nearest spot around the
    /// head that sees it. True when it cut.
    /// </summary>
    /// <param name="near">Where a search for a new spot looks first from; the spot itself when null.</param>
    /// <param name="flying">Whether the driver is still on the move: a head hidden from a driver at rest stays hidden, so it gets no grace.</param>
    public bool Mend(ref Vector3 spot, Vector3 head, Vector3 along, float dt, float reach = float.PositiveInfinity, Vector3? near = null, bool flying = true)
    {
        if (UnderGround(spot, out float surface)) spot.Y = surface + LiftHeight;
        bool fit = !InSolid(spot), close = Vector3.Distance(spot, head) <= reach, sees = Sees(spot, head);
        bool crowded = sees && Crowded(spot, head);
        if (fit && close && sees && !crowded)
        {
            hiddenFor = 0f;
            nextSearch = 0f;
            return BehindTitle(spot, head) && ClearTitle(ref spot, head, near ?? spot, along, dt, reach);
        }
        titleFor = 0f;
        hiddenFor += dt;
        // A head hidden a moment comes back as the driver flies on; a wreck that fills the picture stays, and so does
        // the wreck over a head that lies by it (sliding off the bonnet, down its side).
        if (flying && fit && close && !crowded && hiddenFor <= HiddenGrace && (sees || !ByWreck(spot, head))) return false;
        // Where nothing near sees the head, the search waits a little before it looks round again.
        if (hiddenFor < nextSearch) return false;
        nextSearch = hiddenFor + SearchInterval;
        if (Find(head, near ?? spot, along, reach, anyView: !sees) is not { } found) return false;
        spot = found;
        hiddenFor = 0f;
        nextSearch = 0f;
        return true;
    }

    private float titleFor, nextTitleSearch;

    // The head is in view and only the wreck stands behind the title: a cut is worth it only to a spot as near as
    // the usual ones that keeps the title clear; farther off the driver would be too small to make out under it.
    private bool ClearTitle(ref Vector3 spot, Vector3 head, Vector3 from, Vector3 along, float dt, float reach)
    {
        titleFor += dt;
        if (titleFor < nextTitleSearch) return false;
        nextTitleSearch = titleFor + SearchInterval;
        if (Find(head, from, Back(head, from, along), Distances, reach, clearOfTitle: true) is not { } found) return false;
        spot = found;
        titleFor = 0f;
        nextTitleSearch = 0f;
        return true;
    }

    /// <summary>
    /// A fit spot that sees the head, nearest to <paramref name="from"/>: around the head at a filming distance, first
    /// on the side the camera stands, then turning round, low before high.
    /// </summary>
    /// <param name="reach">How far from the head a spot may stand: one farther would be cut away from again at once.</param>
    /// <param name="anyView">The head is hidden from where the camera stands: a spot where the wreck fills the picture beats none.</param>
    public Vector3? Find(Vector3 head, Vector3 from, Vector3 along, float reach = float.PositiveInfinity, bool anyView = false)
    {
        var back = Back(head, from, along);
        // Farther off only where nothing near will do: beside a big wreck every near spot sees mostly the wreck.
        // Nearer only where nothing else will: in a tunnel, with the driver pinned between the wreck's nose and a
        // wall, the roof and the walls stand where the usual spots would, and the wreck hides the head from the rest.
        return Find(head, from, back, Distances, reach)
            ?? (wreck.Count > 0 ? Find(head, from, back, WreckDistances, reach) : null)
            ?? Find(head, from, back, TightDistances, reach)
            ?? (anyView ? Find(head, from, back, TightDistances, reach, crowdedToo: true) : null);
    }

    private static readonly float[] WreckDistances = [20f, 28f], TightDistances = [4f];

    /// <summary>The way from the head to the side the camera stands on, level.</summary>
    private static Vector3 Back(Vector3 head, Vector3 from, Vector3 along)
    {
        var back = from - head;
        back.Y = 0f;
        if (back.LengthSquared() < 1f) back = -along with { Y = 0f };
        if (back.LengthSquared() < 1e-4f) back = -Vector3.UnitZ;
        return Vector3.Normalize(back);
    }

    /// <summary>
    /// How high over the ground the camera's own rules hold it (none when 0): a spot below it is judged where the
    /// camera will stand the frame after the cut, lifted, or a tree's crown between the lifted spot and the head
    /// hides it again at once.
    /// </summary>
    public float groundClearance { get; set; }

    private Vector3 Clear(Vector3 spot)
    {
        if (groundClearance <= 0f || !Physics.Raycast(spot, -Vector3.UnitY, out var hit, groundClearance, groundMask, QueryTriggerInteraction.Ignore)) return spot;
        return spot with { Y = hit.point.Y + groundClearance };
    }

    private Vector3? Find(Vector3 head, Vector3 from, Vector3 back, float[] distances, float reach, bool clearOfTitle = false, bool crowdedToo = false)
    {
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (float turn in Turns)
        {
            var dir = Quaternion.AngleAxis(turn, Vector3.UnitY) * back;
            foreach (float height in Heights)
                foreach (float distance in distances)
                {
                    var spot = Clear(head + dir * distance + Vector3.UnitY * height);
                    float d = Vector3.DistanceSquared(spot, from);
                    if (distance * distance + height * height > reach * reach) continue;
                    if (d >= bestDistance || !Fit(spot) || !Sees(spot, head) || (!crowdedToo && Crowded(spot, head)) || (clearOfTitle && BehindTitle(spot, head))) continue;
                    best = spot;
                    bestDistance = d;
                }
        }
        return best;
    }
}
