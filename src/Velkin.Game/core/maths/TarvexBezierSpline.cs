/*
 * Answers position, direction, roll and rotation on a chain of curves, where segment i runs from
 * node i to node i + 1. Refresh fills the values cached in the nodes and the queries only read
 * them, so a node edited through GetNodes needs a Refresh afterwards. To travel by distance,
 * GetSegmentAtDistance yields a segment and a fraction of its length, and GetSmoothT turns that
 * fraction into the curve parameter for the position and rotation queries.
 */
namespace Velkin.Game.Core;

/// <summary>
/// A chain of quadratic Bezier segments through a list of nodes, in the object's local space, with
/// each segment's length, binormal, twist and easing cached by <see cref="Refresh"/>.
/// </summary>
public sealed partial class TarvexBezierSpline : Component
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    private List<Node>? nodes;
    private float totalLength;

    /// <summary>Takes the stored nodes after loading and caches their segments; none gives an empty spline.</summary>
    public void OnDataLoaded(IEnumerable<Node>? stored)
    {
        if (stored != null)
        {
            nodes = stored.ToList();
            Refresh();
        }
        else
        {
            nodes = [];
        }
    }

    /// <summary>
    /// A single node gives 0 and an empty spline -1, so test for at least 1 before asking for a
    /// position.
    /// </summary>
    public int GetSegmentCount() => nodeList.Count - 1;

    public IReadOnlyList<Node> GetNodes() => nodeList;

    public float GetLength() => totalLength;

    private List<Node> nodeList => nodes ??= [];

    public void Refresh()
    {
        List<Node> list = nodeList;
        totalLength = 0f;
        for (int i = 0; i < list.Count - 1; i++)
        {
            // Ascending order matters: each segment measures its twist against the binormal just
            // cached for the one before.
            RefreshSegment(i);
            totalLength += list[i].length;
        }
        if (list.Count > 0)
        {
            // The last node starts no segment, but after a removal it may still hold the values of
            // one it used to start.
            Node last = list[^1];
            last.length = 0f;
            last.binormal = Vector3.Zero;
            last.binormalDiff = 0f;
        }
    }

    /// <summary>
    /// The segment and parameter <paramref name="distance"/> along the spline from (<paramref name="startSegment"/>, <paramref name="startT"/>).
    /// </summary>
    /// <remarks>A spline without length has nowhere to go: it answers its first segment at 0 rather than looping or dividing by zero.</remarks>
    public int GetSegmentAtDistance(float distance, out float out_t, bool wrap, int startSegment, float startT)
    {
        List<Node> list = nodeList;
        int count = list.Count - 1;
        if (count < 1 || !(totalLength > 0f) || startSegment < 0 || startSegment >= count)
        {
            out_t = 0f;
            return 0;
        }

        // Measured from the beginning of the start segment. With lengths 2 and 3, from segment 0
        // at 0.5, a distance of 2 gives d = 3; passing segment 0 leaves 1, so the answer is
        // segment 1 at 1/3.
        float d = list[startSegment].length * startT + distance;
        int s = startSegment;
        if (d >= 0f)
        {
            while (d > list[s].length)
            {
                d -= list[s].length;
                s++;
                if (s >= count)
                {
                    if (!wrap)
                    {
                        out_t = 1f;
                        return count - 1;
                    }
                    s = 0;
                }
            }
        }
        else
        {
            // Each step back adds the length of the segment entered: from the same place, -2 gives
            // d = -1, then with wrap segment 1 and d = 2, so t is 2/3.
            do
            {
                s--;
                if (s < 0)
                {
                    if (!wrap)
                    {
                        out_t = 0f;
                        return 0;
                    }
                    s = count - 1;
                }
                d += list[s].length;
            }
            while (d < 0f);
        }
        float length = list[s].length;
        out_t = length > 0f ? d / length : 0f;
        return s;
    }

    public float GetSmoothT(int segment, float t)
    {
        Node node = nodeList[segment];
        float a = 1f - t;
        return t * (a * a * node.t_smooth0 + a * t * node.t_smooth1 + t * t);
    }

    public Vector3 GetPosition(int segment, float t)
    {
        Node node = nodeList[segment];
        return transform.TransformPoint(TarvexBezier.Compute(node.position, node.ctrlPos, nodeList[segment + 1].position, t));
    }

    public Vector3 GetDerivative(int segment, float t) => transform.TransformDirection(LocalDerivative(segment, t));

    public Vector3 GetTangent(int segment, float t) => SafeNormalize(GetDerivative(segment, t));

    public Vector3 GetBinormal(int segment) => transform.TransformDirection(nodeList[segment].binormal);

    public Vector3 GetNormal(int segment, float t) =>
        SafeNormalize(transform.TransformDirection(Vector3.Cross(nodeList[segment].binormal, LocalDerivative(segment, t))));

    /// <summary>The roll, radians, from this node's roll towards the next node's, taking the shorter way round.</summary>
    public float GetRollAngle(int segment, float t)
    {
        float r0 = nodeList[segment].roll;
        Node next = nodeList[segment + 1];
        // Adding Pi before the wrap and taking it off after keeps the turn within half a circle.
        // From roll 3 to -3 without twist it is about +0.28, not -6.
        return r0 + (Repeat(next.roll + next.binormalDiff + Pi - r0, TwoPi) - Pi) * t;
    }

    public Quaternion GetLocalRotation(int segment, float t, float rollAngle)
    {
        float half = rollAngle / 2f;
        Quaternion look = Quaternion.LookRotation(LocalDerivative(segment, t), nodeList[segment].binormal);
        // Multiplied on the right, the roll turns about the curve's own direction, not the
        // object's z axis.
        return look * new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
    }

    public Quaternion GetRotation(int segment, float t, float rollAngle) => transform.rotation * GetLocalRotation(segment, t, rollAngle);

    /// <summary>Appends a node; the previous last node's control point shapes the new segment.</summary>
    public void AddSegment(Vector3 nodePos, Vector3 ctrlPos)
    {
        List<Node> list = nodeList;
        if (list.Count == 0)
            throw new InvalidOperationException("TarvexBezierSpline.AddSegment: the spline holds no node to continue from");
        // The old last node now starts a segment, so its control point must be set before
        // RefreshSegment reads it.
        list[^1].ctrlPos = ctrlPos;
        list.Add(new Node(nodePos, Vector3.Zero));
        RefreshSegment(list.Count - 2);
        totalLength += list[^2].length;
    }

    public void RemoveSegments(int segment, int count)
    {
        // This drops the nodes that start these segments; a segment before them then ends at the
        // next node left, so its cache is stale until Refresh.
        nodeList.RemoveRange(segment, count);
        Refresh();
    }

    private Vector3 LocalDerivative(int segment, float t)
    {
        Node node = nodeList[segment];
        return TarvexBezier.Derivative(node.position, node.ctrlPos, nodeList[segment + 1].position, t);
    }

    private void RefreshSegment(int s)
    {
        List<Node> list = nodeList;
        Node node = list[s];
        Vector3 p0 = node.position, p1 = node.ctrlPos, p2 = list[s + 1].position;

        float length = TarvexBezier.Length(p0, p1, p2);
        // The chord stands in where the closed form fails, since one not-a-number length would
        // spoil totalLength.
        node.length = float.IsFinite(length) ? length : Vector3.Distance(p0, p2);

        // A straight segment has no bending plane: its binormal stays zero instead of becoming not-a-number.
        Vector3 b = SafeNormalize(TarvexBezier.Binormal(p0, p1, p2));
        node.binormal = b;
        if (s == 0)
        {
            node.binormalDiff = 0f;
        }
        else
        {
            Vector3 q = list[s - 1].binormal;
            Vector3 n = SafeNormalize(Vector3.Cross(b, p1 - p0));
            // The angle of the previous binormal in the plane of b and n, which lets GetRollAngle
            // compare rolls across the joint. A straight neighbour has a zero binormal, and Atan2
            // of two zeros gives no twist.
            node.binormalDiff = MathF.Atan2(Vector3.Dot(n, q), Vector3.Dot(b, q));
        }

        // Unless clamped, the easing starts with slope length / (2 m0) and ends with length / (2
        // m1), cancelling the curve's end speeds 2 m0 and 2 m1. An even straight segment of length
        // 4 has m0 = m1 = 2, which stores 1 and 2, and GetSmoothT then returns t itself.
        float m0 = Vector3.Distance(p1, p0), m1 = Vector3.Distance(p2, p1);
        node.t_smooth0 = Mathf.Approximately(m0, 0f) ? 3f : 3f * Mathf.Clamp01(node.length / (6f * m0));
        node.t_smooth1 = Mathf.Approximately(m1, 0f) ? 3f : 3f * (1f - Mathf.Clamp01(node.length / (6f * m1)));
    }

    private static float Repeat(float x, float length) => x - MathF.Floor(x / length) * length;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
