using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Content.Road;

/// <summary>
/// Where the ground beside the road ends: a ragged rocky rim a little past the last roadside props, a cliff face
/// under it and, far below, the plain the world's floor lies on. A vehicle that leaves the road has nowhere to
/// drive but back to it or over the rim, and going over counts as a cliff fall from the first metre down, so the
/// run ends there and the cameras keep it in view. How far out the rim runs fits the section (room for a
/// straight's house and yard, a bend's field on its outside); at both ends of every section it is the same, so
/// the rims of two sections meet wherever the road lays them, reversed or not. Near the start of every section a
/// steep rock ridge runs across the open ground from the verge's markers to the rim, so the ground beside the road
/// is no road of its own: a car driving it meets a ridge within a section's length and crashes into it.
/// </summary>
internal static class GroundEdge
{
    public const string ZoneName = "RimEdge";

    /// <summary>How far the rim runs from the centreline at every section's ends.</summary>
    public const float SeamDistance = 40f;

    /// <summary>The rim never comes nearer than this, so it stays clear of the outermost prop spots.</summary>
    public const float NearestDistance = 36f;

    /// <summary>The height of the plain far below, the top of the world's floor.</summary>
    public const float FloorHeight = SectionZones.FloorTop;

    private const float JitterAcross = 2.4f, ZoneWidth = 220f, ZoneSpacing = 12f;

    /// <summary>Points in each row past the verge: three on the rim, four down the face to the plain.</summary>
    public const int RimColumns = 3, FaceColumns = 4;

    /// <summary>How far past the rim the face's foot lies on the plain.</summary>
    public const float FootDistance = 10f;

    /// <summary>Half the ridge's crest along the road, and how far its steep sides reach on from the crest.</summary>
    public const float RidgeCrest = 0.8f, RidgeFoot = 1.8f;

    /// <summary>
    /// Where along the section the ridge stands: on the first row between the prop spots (see the roadside props'
    /// spacing), before any feature of the section has begun to shape the ground.
    /// </summary>
    public static float RidgeZ(SectionShape shape) => shape.length / MathF.Ceiling(shape.length / RoadsideProps.Spacing);

    /// <summary>1 over the ridge's crest, falling to 0 at its feet.</summary>
    public static float RidgeWeight(SectionShape shape, float t)
    {
        float off = MathF.Abs(t * shape.length - RidgeZ(shape));
        return off <= RidgeCrest ? 1f : off >= RidgeCrest + RidgeFoot ? 0f : 1f - (off - RidgeCrest) / RidgeFoot;
    }

    /// <summary>The ridge's height over the ground, ragged along its length.</summary>
    public static float RidgeHeight(SectionShape shape, float t, float d) => 2.6f + 0.9f * MathF.Sin(d * 0.45f + shape.length * 0.1f);

    /// <summary>The ground's rows with the ridge's feet and crest edges added, so its sides stand steep.</summary>
    public static float[] WithRidgeRows(SectionShape shape, float[] rows)
    {
        float z = RidgeZ(shape);
        // Plain loops: the query chain over floats compiled about 60 methods at the first section of a start.
        var kept = new float[rows.Length + 4];
        int count = 0;
        foreach (float v in rows)
            if (!Holds(kept, count, v)) kept[count++] = v;
        foreach (float edge in new[] { z - RidgeCrest - RidgeFoot, z - RidgeCrest, z + RidgeCrest, z + RidgeCrest + RidgeFoot })
        {
            float v = edge / shape.length;
            if ((v > 0f && v < 1f || Holds(rows, rows.Length, v)) && !Holds(kept, count, v)) kept[count++] = v;
        }
        var sorted = new float[count];
        Array.Copy(kept, sorted, count);
        // Insertion sort: the rows come in order, so only the four edges move.
        for (int i = 1; i < sorted.Length; i++)
        {
            float v = sorted[i];
            int j = i - 1;
            for (; j >= 0 && sorted[j] > v; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = v;
        }
        return sorted;
    }

    private static bool Holds(float[] values, int count, float v)
    {
        for (int i = 0; i < count; i++)
            if (values[i].Equals(v)) return true;
        return false;
    }

    /// <summary>The rim's distance from the centreline across the middle of the section, on one side.</summary>
    public static float MiddleDistance(SectionShape shape, bool left)
    {
        // The house and its yard stand on the left of an open straight.
        if (RoadsideProps.IsOpenStraight(shape)) return left ? 46f : SeamDistance;
        if (shape.features == SectionFeatures.None && shape.rise == 0f && shape.shift != 0f)
        {
            // A bend's field lies on its outside, the left of a bend to the right.
            bool outside = left == shape.shift > 0f;
            return outside ? 44f : NearestDistance;
        }
        if (shape.rise != 0f) return 38f;
        // The cliff road's rock wall already closes the right; the rim behind it can come in.
        if (shape.Has(SectionFeatures.Cliff) && !left) return NearestDistance + 1f;
        return SeamDistance;
    }

    // The rim wanders in and out across the middle of the section; both end rows keep the seam distance.
    private static float Jitter(SectionShape shape, float t, bool left)
    {
        float z = t * shape.length, s = left ? 1.7f : 0.4f;
        return (MathF.Sin(z * 0.21f + s) * 0.55f + MathF.Sin(z * 0.067f + 2f * s) * 0.45f) * JitterAcross * SectionShape.Plateau(t, 0.02f, 0.1f, 0.9f, 0.98f);
    }

    /// <summary>The rim's distance from the centreline on row <paramref name="t"/>.</summary>
    public static float Distance(SectionShape shape, float t, bool left)
    {
        float middle = MiddleDistance(shape, left);
        float d = SeamDistance + (middle - SeamDistance) * SectionShape.Plateau(t, 0.02f, 0.2f, 0.8f, 0.98f) + Jitter(shape, t, left);
        return MathF.Max(NearestDistance, d);
    }

    /// <summary>The three rim points of a row before the section's features shape them: the ground rising a little, a rocky lip, its edge.</summary>
    public static (float d, float h)[] Rim(SectionShape shape, float t, bool left)
    {
        float e = Distance(shape, t, left), z = t * shape.length;
        float lip = (0.9f + 0.5f * MathF.Sin(z * 0.37f + (left ? 1f : 2.3f))) * SectionShape.Plateau(t, 0.02f, 0.06f, 0.94f, 0.98f) + 0.3f;
        float rise = 2.5f + (e - 3f - 32f) * 0.12f;
        return [(e - 3f, rise), (e - 1.4f, rise + lip), (e, rise + lip * 0.4f)];
    }

    /// <summary>The face under a rim whose edge is at (<paramref name="e"/>, <paramref name="top"/>), down to the plain.</summary>
    public static (float d, float h, Color c)[] Face(float e, float top) =>
    [
        (e + 1.2f, top - 6f, RoadLooks.CliffFace),
        (e + 3f, top + (FloorHeight - top) * 0.45f, RoadLooks.CliffFace),
        (e + 5.5f, FloorHeight + 6f, RoadLooks.Rock),
        (e + FootDistance, FloorHeight, RoadLooks.Dune),
    ];

    /// <summary>
    /// The plain past the face's foot and the hills on its far side, which stand in the fog on the horizon, out along
    /// the section's own across-axis from the foot (so they stay within the section's length wherever the road bends),
    /// left to right. They are only drawn: the world's floor holds what falls, and nothing thrown over the rim gets
    /// across the plain to the hills.
    /// </summary>
    public static (Vector2 p, Color c)[] FarRow(bool left)
    {
        float[] xs = [0f, 190f, 350f, 550f], ys = [0f, 0f, 70f, 130f];
        // Read left to right: the left side's row runs from the far end in.
        var row = new (Vector2 p, Color c)[xs.Length];
        for (int i = 0; i < xs.Length; i++) row[left ? xs.Length - 1 - i : i] = (new Vector2(left ? -xs[i] : xs[i], ys[i]), RoadLooks.Dune);
        return row;
    }

    /// <summary>
    /// The drop past the rim on both sides, in boxes about <see cref="ZoneSpacing"/> m long that follow the road:
    /// each starts a little outside the rim and below its lowest point over the box, and reaches down to the
    /// drop under the world.
    /// </summary>
    public static void Zones(SectionShape shape, Transform root)
    {
        int n = Math.Max(1, (int)MathF.Round(shape.length / ZoneSpacing));
        foreach (bool left in new[] { true, false })
        {
            float side = left ? -1f : 1f;
            for (int k = 0; k < n; k++)
            {
                float t0 = k / (float)n, t1 = (k + 1) / (float)n;
                float reach = 0f, top = float.MaxValue;
                for (int i = 0; i <= 4; i++)
                {
                    float t = t0 + (t1 - t0) * i / 4f;
                    reach = MathF.Max(reach, Distance(shape, t, left));
                    top = MathF.Min(top, SectionBuilder.RimHeight(shape, t, left));
                }
                var (c0, r0) = shape.Frame(t0);
                var (c1, r1) = shape.Frame(t1);
                var a = c0 + r0 * side * (reach + 1.5f);
                var b = c1 + r1 * side * (reach + 1.5f);
                var along = b - a;
                along.Y = 0f;
                var forward = Vector3.Normalize(along);
                var outward = Vector3.Cross(Vector3.UnitY, forward) * side;
                float high = top - 1f, low = SectionZones.WorldEdgeTop - 2f;
                var go = new GameObject(ZoneName, root);
                go.transform.localPosition = new Vector3((a.X + b.X) / 2f, (high + low) / 2f, (a.Z + b.Z) / 2f) + outward * (ZoneWidth / 2f);
                go.transform.localRotation = Quaternion.LookRotation(forward, Vector3.UnitY);
                var box = go.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(ZoneWidth, high - low, along.Length() + 0.5f);
                go.AddComponent<CliffCamZone>();
            }
        }
    }
}
