using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A static bounding-volume tree over the triangles of one mesh, in world space: built once by midpoint
/// splits, leaves of up to four triangles, nodes in depth-first order (left child next, right child by
/// index). Ray tests include the edges, and boxes that a ray runs along are handled axis by axis, so
/// rays down a shared edge or a mesh border hit. Each triangle knows which of its edges a neighbour
/// shares (within this mesh here, across meshes through <see cref="MeshSeams"/>).
/// </summary>
internal sealed class MeshTree
{
    private const int LeafSize = 4;
    private const float EdgeTolerance = 1e-5f;

    public readonly JVector[] v0, v1, v2;
    public readonly JVector[] normals;
    public readonly int[] source;
    /// <summary>Bit i set: edge i (vertex i to vertex i+1) is shared with a neighbouring triangle.</summary>
    public readonly byte[] sharedEdges;

    private JVector[] nodeMin = Array.Empty<JVector>(), nodeMax = Array.Empty<JVector>();
    private int[] nodeStart = Array.Empty<int>(), nodeCount = Array.Empty<int>(), nodeRight = Array.Empty<int>();
    private int nodeTotal;

    // Sections are built a few times a minute: too rarely for the JIT to get past its first tier, so
    // the build paths ask for optimised code at once (unoptimised, a 5,600-triangle build took 17 ms).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public MeshTree(List<(JVector a, JVector b, JVector c, int index)> triangles)
    {
        int n = triangles.Count;
        v0 = new JVector[n];
        v1 = new JVector[n];
        v2 = new JVector[n];
        normals = new JVector[n];
        source = new int[n];
        sharedEdges = new byte[n];
        var order = new int[n];
        // Each triangle's box and centre once, in flat arrays: the splits read them at every level.
        boxScratch ??= Array.Empty<float>();
        var boxes = boxScratch.Length >= n * 9 ? boxScratch : boxScratch = new float[Math.Max(n * 9, boxScratch.Length * 2)];
        var rootMin = new JVector(float.MaxValue);
        var rootMax = new JVector(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var (a, b, c, _) = triangles[i];
            int k = i * 9;
            boxes[k] = MathF.Min(a.X, MathF.Min(b.X, c.X));
            boxes[k + 1] = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            boxes[k + 2] = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            boxes[k + 3] = MathF.Max(a.X, MathF.Max(b.X, c.X));
            boxes[k + 4] = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            boxes[k + 5] = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            boxes[k + 6] = (a.X + b.X + c.X) * (1f / 3f);
            boxes[k + 7] = (a.Y + b.Y + c.Y) * (1f / 3f);
            boxes[k + 8] = (a.Z + b.Z + c.Z) * (1f / 3f);
            var centre = new JVector(boxes[k + 6], boxes[k + 7], boxes[k + 8]);
            rootMin = JVector.Min(rootMin, centre);
            rootMax = JVector.Max(rootMax, centre);
        }
        int capacity = Math.Max(1, 2 * (n / LeafSize + 1));
        nodeMin = new JVector[capacity];
        nodeMax = new JVector[capacity];
        nodeStart = new int[capacity];
        nodeCount = new int[capacity];
        nodeRight = new int[capacity];
        if (n > 0) Build(boxes, order, 0, n, rootMin, rootMax);
        for (int i = 0; i < n; i++)
        {
            var (a, b, c, index) = triangles[order[i]];
            v0[i] = a;
            v1[i] = b;
            v2[i] = c;
            source[i] = index;
            var normal = JVector.Cross(b - a, c - a);
            normals[i] = normal * (1f / normal.Length());
        }
        LinkEdges();
    }

    public int count => v0.Length;

    // Kept per thread (a tree built ahead is built on a worker), so each section does not allocate large tables anew.
    [ThreadStatic] private static ulong[]? linkKeys;
    [ThreadStatic] private static int[]? linkCodes;
    [ThreadStatic] private static float[]? boxScratch;

    public JBoundingBox bounds => nodeTotal > 0 ? new JBoundingBox(nodeMin[0], nodeMax[0]) : new JBoundingBox(JVector.Zero, JVector.Zero);

    /// <summary>
    /// One node over order[start..end) whose centres span the given box. A split's pass sorts the triangles
    /// to either side and gathers each side's centre box at once; node boxes are made from the children's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Build(float[] boxes, int[] order, int start, int end, JVector cmin, JVector cmax)
    {
        int node = nodeTotal++;
        if (node >= nodeMin.Length) Grow();
        if (end - start <= LeafSize)
        {
            float minX = float.MaxValue, minY = float.MaxValue, minZ = float.MaxValue;
            float maxX = float.MinValue, maxY = float.MinValue, maxZ = float.MinValue;
            for (int i = start; i < end; i++)
            {
                int k = order[i] * 9;
                minX = MathF.Min(minX, boxes[k]);
                minY = MathF.Min(minY, boxes[k + 1]);
                minZ = MathF.Min(minZ, boxes[k + 2]);
                maxX = MathF.Max(maxX, boxes[k + 3]);
                maxY = MathF.Max(maxY, boxes[k + 4]);
                maxZ = MathF.Max(maxZ, boxes[k + 5]);
            }
            nodeMin[node] = new JVector(minX, minY, minZ);
            nodeMax[node] = new JVector(maxX, maxY, maxZ);
            nodeStart[node] = start;
            nodeCount[node] = end - start;
            return node;
        }
        var extent = cmax - cmin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float split = Axis(cmin, axis) + Axis(extent, axis) * 0.5f;
        int offset = 6 + axis;
        int mid = start;
        var leftMin = new JVector(float.MaxValue);
        var leftMax = new JVector(float.MinValue);
        var rightMin = leftMin;
        var rightMax = leftMax;
        for (int i = start; i < end; i++)
        {
            int t = order[i];
            int k = t * 9;
            var centre = new JVector(boxes[k + 6], boxes[k + 7], boxes[k + 8]);
            if (boxes[k + offset] < split)
            {
                order[i] = order[mid];
                order[mid] = t;
                mid++;
                leftMin = JVector.Min(leftMin, centre);
                leftMax = JVector.Max(leftMax, centre);
            }
            else
            {
                rightMin = JVector.Min(rightMin, centre);
                rightMax = JVector.Max(rightMax, centre);
            }
        }
        if (mid == start || mid == end)
        {
            // All centres on one side (they coincide along the axis): halve by count, both halves spanning the whole.
            mid = (start + end) / 2;
            leftMin = rightMin = cmin;
            leftMax = rightMax = cmax;
        }
        nodeCount[node] = 0;
        int left = Build(boxes, order, start, mid, leftMin, leftMax);
        // Build first: it may grow the arrays, and the store must go to the grown one.
        int right = Build(boxes, order, mid, end, rightMin, rightMax);
        nodeRight[node] = right;
        nodeMin[node] = JVector.Min(nodeMin[left], nodeMin[right]);
        nodeMax[node] = JVector.Max(nodeMax[left], nodeMax[right]);
        return node;
    }

    private void Grow()
    {
        int size = nodeMin.Length * 2;
        Array.Resize(ref nodeMin, size);
        Array.Resize(ref nodeMax, size);
        Array.Resize(ref nodeStart, size);
        Array.Resize(ref nodeCount, size);
        Array.Resize(ref nodeRight, size);
    }

    private static float Axis(in JVector v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Triangles whose boxes touch the given box, appended to the list.</summary>
    public void Query(in JBoundingBox box, List<int> output)
    {
        if (nodeTotal == 0) return;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!Overlaps(nodeMin[node], nodeMax[node], box)) continue;
            int n = nodeCount[node];
            if (n > 0)
            {
                for (int i = nodeStart[node], e = i + n; i < e; i++)
                    if (TriangleTouches(i, box)) output.Add(i);
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = nodeRight[node];
            stack[top++] = node + 1;
        }
    }

    private bool TriangleTouches(int i, in JBoundingBox box)
    {
        var min = JVector.Min(v0[i], JVector.Min(v1[i], v2[i]));
        var max = JVector.Max(v0[i], JVector.Max(v1[i], v2[i]));
        return Overlaps(min, max, box);
    }

    private static bool Overlaps(in JVector min, in JVector max, in JBoundingBox box) =>
        min.X <= box.Max.X && max.X >= box.Min.X && min.Y <= box.Max.Y && max.Y >= box.Min.Y && min.Z <= box.Max.Z && max.Z >= box.Min.Z;

    /// <summary>Nearest triangle along the ray within <paramref name="maxLambda"/>; both faces count, edges included.</summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, out int triangle, out float lambda, out JVector normal)
    {
        triangle = -1;
        lambda = maxLambda;
        normal = JVector.Zero;
        if (nodeTotal == 0) return false;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            if (!RayBox(nodeMin[node], nodeMax[node], origin, direction, lambda)) continue;
            int n = nodeCount[node];
            if (n > 0)
            {
                for (int i = nodeStart[node], e = i + n; i < e; i++)
                {
                    if (!RayTriangle(i, origin, direction, out float t) || t > lambda) continue;
                    lambda = t;
                    triangle = i;
                }
                continue;
            }
            if (top + 2 > stack.Length) continue;
            stack[top++] = nodeRight[node];
            stack[top++] = node + 1;
        }
        if (triangle < 0) return false;
        normal = normals[triangle];
        if (JVector.Dot(normal, direction) > 0f) normal = -normal;
        return true;
    }

    private static bool RayBox(in JVector min, in JVector max, in JVector o, in JVector d, float maxT)
    {
        const float pad = 1e-4f;
        float enter = 0f, exit = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = Axis(min, axis) - pad, hi = Axis(max, axis) + pad, oa = Axis(o, axis), da = Axis(d, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    private bool RayTriangle(int i, in JVector o, in JVector d, out float t)
    {
        t = 0f;
        var e1 = v1[i] - v0[i];
        var e2 = v2[i] - v0[i];
        var p = JVector.Cross(d, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - v0[i];
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(d, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        t = JVector.Dot(e2, q) * inv;
        return t > 0f;
    }

    public void Vertex(int triangle, int corner, out JVector v) => v = corner == 0 ? v0[triangle] : corner == 1 ? v1[triangle] : v2[triangle];

    /// <summary>Marks the edges two triangles of this mesh share (positions matched to a millimetre).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinkEdges()
    {
        // An open-addressing table of edge keys: the keys are well mixed already, and a section's build
        // then costs a fraction of what a dictionary's hashing and removals did.
        int size = 1;
        while (size < count * 6) size <<= 1;
        if (linkKeys is null || linkCodes is null || linkKeys.Length < size)
        {
            linkKeys = new ulong[size];
            linkCodes = new int[size];
        }
        var keys = linkKeys;
        var codes = linkCodes;
        Array.Clear(codes, 0, size);
        int mask = size - 1;
        for (int t = 0; t < count; t++)
        {
            // Each corner rounded and hashed once, not once per edge it ends.
            ulong p0 = EdgeKey.Point(v0[t]), p1 = EdgeKey.Point(v1[t]), p2 = EdgeKey.Point(v2[t]);
            for (int e = 0; e < 3; e++)
            {
                var key = e == 0 ? EdgeKey.Of(p0, p1) : e == 1 ? EdgeKey.Of(p1, p2) : EdgeKey.Of(p2, p0);
                int slot = (int)(key >> 40) & mask;
                while (true)
                {
                    int code = codes[slot];
                    if (code == 0)
                    {
                        keys[slot] = key;
                        codes[slot] = ((t << 2) | e) + 1;
                        break;
                    }
                    // A matched pair stays in the table as taken, so a third triangle on the edge waits on its own.
                    if (code > 0 && keys[slot] == key)
                    {
                        int other = code - 1;
                        sharedEdges[t] |= (byte)(1 << e);
                        sharedEdges[other >> 2] |= (byte)(1 << (other & 3));
                        codes[slot] = Taken;
                        break;
                    }
                    slot = (slot + 1) & mask;
                }
            }
        }
    }

    private const int Taken = -1;

    public ulong Edge(int triangle, int edge)
    {
        Vertex(triangle, edge, out var a);
        Vertex(triangle, (edge + 1) % 3, out var b);
        return EdgeKey.Of(a, b);
    }
}

/// <summary>
/// An undirected edge as a 64-bit key from its end points rounded to a millimetre. A plain integer key
/// keeps the tables on the runtime's precompiled code; two different edges sharing a key is a
/// one-in-2^64 chance that would only smooth one border edge.
/// </summary>
internal static class EdgeKey
{
    public static ulong Of(in JVector p, in JVector q) => Of(Point(p), Point(q));

    public static ulong Of(ulong a, ulong b)
    {
        if (a > b) (a, b) = (b, a);
        return a * 0x9E3779B97F4A7C15UL ^ (b << 23 | b >> 41) * 0xC2B2AE3D27D4EB4FUL;
    }

    public static ulong Point(in JVector v)
    {
        ulong h = (ulong)(uint)Mm(v.X) * 0x9E3779B97F4A7C15UL;
        h = (h ^ (h >> 31)) + (ulong)(uint)Mm(v.Y) * 0xC2B2AE3D27D4EB4FUL;
        h = (h ^ (h >> 29)) + (ulong)(uint)Mm(v.Z) * 0x165667B19E3779F9UL;
        return h ^ (h >> 32);
    }

    private static int Mm(float v) => (int)MathF.Round(v * 1000f);
}
