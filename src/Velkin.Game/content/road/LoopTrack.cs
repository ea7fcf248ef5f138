using Velkin.Game.Run.Roadside;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The loop-the-loop section's road. The loop is a closed curve in the upright plane along the road, its
/// curvature eased in and out so the suspension is loaded gradually, extruded across the road: a surface that
/// unrolls flat, so a car that does not steer keeps a straight line on it. The road crosses the loop on such a
/// line, drifting sideways at a fixed rate, so it comes down beside where it went up; on the ground before and
/// after, the drift is eased in and out again. Everything here is measured along <c>u</c>, the road's length
/// with the loop unrolled.
/// </summary>
internal static class LoopTrack
{
    /// <summary>Where the road leaves the ground into the loop.</summary>
    public const float EntryZ = 50f;

    /// <summary>
    /// The tightest radius of the loop, over its top, and the length over which the curvature eases in. The
    /// suspension cannot carry the turn's load, so a body rides the deck by its ends; the deck then falls away
    /// under its wheels by (length² − wheelbase²) / 8 × the curvature. On this radius the long vehicles (the
    /// limousine, the ambulance, the mixer) still reach it with their wheels, so the motor keeps driving them
    /// up, which a smaller, lower loop loses more by than its height saves. The long ease keeps the load from
    /// coming on as a blow that throws the wheels off.
    /// </summary>
    public const float Radius = 10f, Ease = 28f;

    /// <summary>How far the road drifts across per metre through the loop: enough to clear the climbing half where it comes down.</summary>
    public const float Drift = 0.21f;

    /// <summary>The ground road's length over which the drift eases in before the loop and out after it.</summary>
    public const float DriftRamp = 40f;

    /// <summary>The wall along each edge of the loop, which keeps a drifting car on it.</summary>
    public const float WallHeight = 0.8f;

    private const float DeckDepth = 0.35f, Step = 0.05f;

    /// <summary>The curve's length.</summary>
    public static readonly float LoopLength = 2f * Ease + (2f * MathF.PI - Ease / Radius) * Radius;

    // The curve in the upright plane, (forward, up) every Step metres along it.
    private static readonly Vector2[] curve = Integrate();

    /// <summary>How far ahead of where it went up the road comes down.</summary>
    public static float loopAdvance => curve[^1].X;

    public static float exitZ => EntryZ + loopAdvance;

    /// <summary>How far across the road ends, which the section's shape carries.</summary>
    public static float shift => Drift * (LoopLength + DriftRamp);

    /// <summary>The section's road unrolled, for one of length <paramref name="length"/>.</summary>
    public static float UnrolledLength(float length) => length + LoopLength - loopAdvance;

    /// <summary>The top of the loop, above the ground.</summary>
    public static float height
    {
        get
        {
            float top = float.NegativeInfinity;
            foreach (var p in curve) top = MathF.Max(top, p.Y);
            return top;
        }
    }

    private static Vector2[] Integrate()
    {
        int n = (int)MathF.Ceiling(LoopLength / Step);
        var points = new Vector2[n + 1];
        double z = 0, y = 0;
        for (int i = 1; i <= n; i++)
        {
            float s = (i - 0.5f) * LoopLength / n;
            float angle = Angle(s);
            z += Math.Cos(angle) * LoopLength / n;
            y += Math.Sin(angle) * LoopLength / n;
            points[i] = new Vector2((float)z, (float)y);
        }
        // Symmetry closes it at the ground; the last point is set there exactly.
        points[n] = new Vector2(points[n].X, 0f);
        return points;
    }

    /// <summary>How far the loop's road has turned up and over at <paramref name="s"/> along it.</summary>
    public static float Angle(float s)
    {
        float k = 1f / Radius, rampAngle = Ease * k / 2f;
        if (s <= 0f) return 0f;
        if (s >= LoopLength) return 2f * MathF.PI;
        if (s < Ease) return k * s * s / (2f * Ease);
        if (s > LoopLength - Ease) return 2f * MathF.PI - k * (LoopLength - s) * (LoopLength - s) / (2f * Ease);
        return rampAngle + k * (s - Ease);
    }

    /// <summary>Whether <paramref name="u"/> lies on the loop rather than on the ground.</summary>
    public static bool OnLoop(float u) => u > EntryZ && u < EntryZ + LoopLength;

    /// <summary>The road's frame at <paramref name="u"/> along the unrolled road.</summary>
    public static RoadFrame At(float u)
    {
        float x = Across(u), slope = Drift * DriftWeight(u);
        Vector3 centre;
        float angle = 0f;
        if (u <= EntryZ) centre = new Vector3(x, 0f, u);
        else if (u >= EntryZ + LoopLength) centre = new Vector3(x, 0f, u - LoopLength + loopAdvance);
        else
        {
            float s = u - EntryZ;
            angle = Angle(s);
            float at = s / LoopLength * (curve.Length - 1);
            int i = Math.Min((int)at, curve.Length - 2);
            var p = Vector2.Lerp(curve[i], curve[i + 1], at - i);
            centre = new Vector3(x, p.Y, EntryZ + p.X);
        }
        var up = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        var tangent = Vector3.Normalize(new Vector3(slope, MathF.Sin(angle), MathF.Cos(angle)));
        var right = Vector3.Normalize(Vector3.Cross(up, tangent));
        return new RoadFrame(centre, right, up);
    }

    // The drift rate's share: eased in over the ground before the loop, whole on it, eased out after.
    private static float DriftWeight(float u)
    {
        float into = (u - (EntryZ - DriftRamp)) / DriftRamp, outOf = (u - (EntryZ + LoopLength)) / DriftRamp;
        if (into <= 0f || outOf >= 1f) return 0f;
        if (into < 1f) return Smooth(into);
        if (outOf > 0f) return 1f - Smooth(outOf);
        return 1f;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    // The integral of the smooth step from 0 to t.
    private static float SmoothArea(float t) => t * t * t - t * t * t * t / 2f;

    /// <summary>How far across the road's centre is at <paramref name="u"/>: the integral of the drift rate.</summary>
    public static float Across(float u)
    {
        float start = EntryZ - DriftRamp, end = EntryZ + LoopLength;
        if (u <= start) return 0f;
        if (u <= EntryZ) return Drift * DriftRamp * SmoothArea((u - start) / DriftRamp);
        float half = Drift * DriftRamp / 2f;
        if (u <= end) return half + Drift * (u - EntryZ);
        float t = MathF.Min(1f, (u - end) / DriftRamp);
        return half + Drift * LoopLength + Drift * DriftRamp * (t - SmoothArea(t));
    }

    /// <summary>Rows along the unrolled road: every 4 m on the ground, every metre on the loop.</summary>
    public static float[] Rows(float length, float from = 0f, float to = float.PositiveInfinity)
    {
        float total = UnrolledLength(length);
        to = MathF.Min(to, total);
        var rows = new List<float>();
        for (float u = from; u < to - 1e-3f; u += OnLoop(u + 0.5f) || OnLoop(u + 3.5f) ? 1f : 4f) rows.Add(u);
        rows.Add(to);
        return rows.ToArray();
    }

    // Plain loops over the frames here and in the deck: the queries compiled about 25 methods over the frame type at
    // the start's first section with a loop.
    public static RoadFrame[] Frames(float[] rows)
    {
        var frames = new RoadFrame[rows.Length];
        for (int i = 0; i < rows.Length; i++) frames[i] = At(rows[i]);
        return frames;
    }

    private static RoadFrame[] Slice(RoadFrame[] frames, int first, int count)
    {
        var slice = new RoadFrame[count];
        Array.Copy(frames, first, slice, 0, count);
        return slice;
    }

    /// <summary>
    /// The deck over the whole section: asphalt on top and, on the loop, its sides and underside in the loop's
    /// paint (concrete where it lies on the ground), each face with hard edges. Drawn with
    /// <paramref name="seeThrough"/>, the underside is left out where the deck is turned over: the chase camera
    /// keeps the world's up, so over the top it looks down on the deck from outside, and with no face turned to it
    /// there it sees the vehicle riding upside down beneath.
    /// </summary>
    public static void Deck(RoadSweep sweep, float length, float from = 0f, float to = float.PositiveInfinity, bool seeThrough = false)
    {
        var rows = Rows(length, from, to);
        var frames = Frames(rows);
        float w = SectionShape.HalfWidth, d = DeckDepth, total = UnrolledLength(length);
        Color Side(int r) => OnLoop(rows[r]) ? RoadLooks.LoopPaint : RoadLooks.Concrete;
        bool Plain(int r) => rows[r] <= 0f || rows[r] >= total;
        if (!seeThrough)
        {
            // The collision's deck: one closed profile, its triangles in the order the contacts were tuned on.
            sweep.Sweep(frames, r =>
            [
                (new(-w, 0f), RoadLooks.Asphalt), (new(0f, 0f), RoadLooks.Asphalt), (new(w, 0f), RoadLooks.Asphalt),
                (new(w, 0f), Side(r)), (new(w, -d), Side(r)),
                (new(w, -d), Side(r)), (new(-w, -d), Side(r)),
                (new(-w, -d), Side(r)), (new(-w, 0f), Side(r)),
            ], 0f, Plain);
            return;
        }
        sweep.Sweep(frames, r =>
        [
            (new(-w, 0f), RoadLooks.Asphalt), (new(0f, 0f), RoadLooks.Asphalt), (new(w, 0f), RoadLooks.Asphalt),
            (new(w, 0f), Side(r)), (new(w, -d), Side(r)),
        ], 0f, Plain);
        sweep.Sweep(frames, r => [(new(-w, -d), Side(r)), (new(-w, 0f), Side(r))], 0f, Plain);
        // The underside in runs of rows, broken where it is turned over and left out.
        int start = 0;
        for (int r = 0; r <= rows.Length; r++)
        {
            bool shown = r < rows.Length && frames[r].up.Y >= 0f;
            if (shown) continue;
            if (r - start >= 2)
            {
                int first = start;
                sweep.Sweep(Slice(frames, first, r - first), i => [(new(w, -d), Side(first + i)), (new(-w, -d), Side(first + i))], 0f, i => Plain(first + i));
            }
            start = r + 1;
        }
    }

    /// <summary>
    /// How much the loop's steel deck and walls resist a body sliding on them. No suspension carries the load of
    /// the turn up into the loop at cruising speed, so the vehicle's underside rides the deck there; at the
    /// road's friction that slide would stop it before the top.
    /// </summary>
    public const float TrackFriction = 0.02f;

    public const string TrackCollisionName = "LoopTrack";

    /// <summary>The deck where it lies on the ground, before and after the loop, for the section's own collision mesh.</summary>
    public static Mesh GroundDeck(float length)
    {
        var sweep = new RoadSweep();
        Deck(sweep, length, 0f, EntryZ);
        Deck(sweep, length, EntryZ + LoopLength, float.PositiveInfinity);
        return sweep.Build("Loop_GroundDeck");
    }

    /// <summary>The loop's deck and walls as a collision mesh of their own, with the track's low friction.</summary>
    public static void Collision(Transform parent, float length)
    {
        var sweep = new RoadSweep();
        Deck(sweep, length, EntryZ, EntryZ + LoopLength);
        Walls(sweep, length);
        var go = new GameObject(TrackCollisionName, parent) { layer = parent.gameObject.layer };
        var collider = go.AddComponent<MeshCollider>();
        collider.contactFriction = TrackFriction;
        collider.sharedMesh = sweep.Build("Loop_TrackCollision");
    }

    /// <summary>Edge lines and the dashed centre line, as on every road, carried round the loop.</summary>
    public static void Lines(RoadSweep sweep, float length)
    {
        const float y = 0.02f;
        float total = UnrolledLength(length);
        var rows = Rows(length);
        var frames = Frames(rows);
        foreach (float x in new[] { -4.05f, 4.05f })
            sweep.Sweep(frames, _ => [(new(x - 0.1f, y), RoadLooks.Paint), (new(x + 0.1f, y), RoadLooks.Paint)]);
        for (float u = 1.5f; u + 3f <= total; u += 9f)
            sweep.Sweep(Frames([u, u + 1f, u + 2f, u + 3f]), _ => [(new(-0.1f, y), RoadLooks.CentrePaint), (new(0.1f, y), RoadLooks.CentrePaint)]);
    }

    /// <summary>
    /// How far before the loop the walls begin and after it they end. The road drifts across before the loop and
    /// back after it, so a car that does not steer meets a wall on the ground: the walls reach past that point, so
    /// the car only glances along a wall, which turns it in, never meets a wall's end.
    /// </summary>
    public const float WallLead = 26f;

    /// <summary>The length over which each wall's ends rise from the ground to its full height.</summary>
    public const float WallRamp = 6f;

    /// <summary>A wall along each edge of the loop, from well before it leaves the ground to well after it comes down.</summary>
    public static void Walls(RoadSweep sweep, float length)
    {
        float start = EntryZ - WallLead, end = MathF.Min(UnrolledLength(length), EntryZ + LoopLength + WallLead);
        var rows = Rows(length, start, end);
        var frames = Frames(rows);
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = side * (SectionShape.HalfWidth + 0.02f), outer = side * (SectionShape.HalfWidth + 0.32f);
            float l = MathF.Min(inner, outer), r = MathF.Max(inner, outer);
            sweep.Sweep(frames, i =>
            {
                // Ends that rise out of the ground, never a blunt face across the car's line.
                float h = WallHeight * MathF.Min(1f, 0.05f + MathF.Min(rows[i] - start, end - rows[i]) / WallRamp);
                return
                [
                    (new(r, 0f), RoadLooks.Paint), (new(l, 0f), RoadLooks.Paint),
                    (new(l, 0f), RoadLooks.Paint), (new(l, h), RoadLooks.Paint),
                    (new(l, h), RoadLooks.LoopPaint), (new(r, h), RoadLooks.LoopPaint),
                    (new(r, h), RoadLooks.Paint), (new(r, 0f), RoadLooks.Paint),
                ];
            });
        }
    }

    public const string VolumesName = "LoopVolumes", VolumeName = "LoopVolume";

    /// <summary>
    /// How far round (from the ground) the sticking volumes begin and end, and the length of each. They begin
    /// early in the ease: pressed on from the start, a body settles on the deck instead of bouncing on it.
    /// </summary>
    public const float VolumeFromAngle = 0.12f, VolumeLength = 4f, VolumeHeight = 3f;

    /// <summary>
    /// The sticking volumes in order round the loop, each a trigger over its patch of the deck, the patch its
    /// mesh (so its normals say which way the track's surface lies).
    /// </summary>
    public static void Volumes(Transform root)
    {
        var group = new GameObject(VolumesName, root).transform;
        float from = FirstAtAngle(VolumeFromAngle), to = LoopLength - from;
        int n = Math.Max(1, (int)MathF.Round((to - from) / VolumeLength));
        float each = (to - from) / n, w = SectionShape.HalfWidth;
        for (int i = 0; i < n; i++)
        {
            float u0 = EntryZ + from + i * each, u1 = u0 + each;
            var mid = At((u0 + u1) / 2f);
            var rotation = Quaternion.LookRotation(mid.forward, mid.up);
            var inverse = Quaternion.Inverse(rotation);
            var a = At(u0);
            var b = At(u1);
            Vector3 Local(Vector3 p) => Vector3.Transform(p - mid.centre, inverse);
            var patch = new Mesh
            {
                name = VolumeName,
                vertices = [Local(a.centre - a.right * w), Local(a.centre + a.right * w), Local(b.centre - b.right * w), Local(b.centre + b.right * w)],
                triangles = [0, 2, 3, 0, 3, 1],
            };
            patch.RecalculateNormals();
            patch.RecalculateBounds();

            var go = new GameObject(VolumeName, group);
            go.transform.SetLocalPositionAndRotation(mid.centre, rotation);
            go.AddComponent<MeshFilter>().sharedMesh = patch;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(2f * w, VolumeHeight, Vector3.Distance(a.centre, b.centre) + 0.4f);
            box.center = new Vector3(0f, VolumeHeight / 2f, 0f);
            go.AddComponent<LoopStickingVolume>();
        }
    }

    // The distance along the loop at which it has turned up by the angle.
    private static float FirstAtAngle(float angle)
    {
        float s = 0f;
        while (Angle(s) < angle) s += 0.05f;
        return s;
    }
}
