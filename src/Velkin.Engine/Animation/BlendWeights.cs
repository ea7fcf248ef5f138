namespace Velkin.Engine.Animation;

/// <summary>
/// The weight rules of blend trees, as pure functions: each fills one weight per child, all at least 0 and
/// summing to 1 (all 0 only when there is no child).
/// </summary>
internal static class BlendWeights
{
    // How much an angle counts against a change of magnitude in the polar bands.
    private const float AngleWeight = 2f;

    public static void Simple1D(ReadOnlySpan<float> thresholds, float x, Span<float> weights)
    {
        weights.Clear();
        if (thresholds.Length == 0) return;
        int below = -1, above = -1;
        for (int i = 0; i < thresholds.Length; i++)
        {
            float t = thresholds[i];
            if (t <= x && (below < 0 || t > thresholds[below])) below = i;
            if (t >= x && (above < 0 || t < thresholds[above])) above = i;
        }
        if (below < 0) weights[above] = 1f;
        else if (above < 0 || above == below || thresholds[above] == thresholds[below]) weights[below] = 1f;
        else
        {
            float f = (x - thresholds[below]) / (thresholds[above] - thresholds[below]);
            weights[below] = 1f - f;
            weights[above] = f;
        }
    }

    public static void FreeformCartesian(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        for (int i = 0; i < points.Length; i++)
        {
            float w = 1f;
            for (int j = 0; j < points.Length && w > 0f; j++)
            {
                if (i == j) continue;
                var edge = points[j] - points[i];
                float len2 = edge.LengthSquared();
                if (len2 < 1e-12f) continue;
                w = MathF.Min(w, Mathf.Clamp01(1f - Vector2.Dot(p - points[i], edge) / len2));
            }
            weights[i] = w;
        }
        Normalize(points, p, weights);
    }

    public static void FreeformDirectional(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        float mp = p.Length();
        for (int i = 0; i < points.Length; i++)
        {
            float mi = points[i].Length();
            float w = 1f;
            for (int j = 0; j < points.Length && w > 0f; j++)
            {
                if (i == j) continue;
                float mj = points[j].Length();
                float mean = (mi + mj) / 2f;
                if (mean < 1e-6f) continue;
                // An angle is only defined between two directions; from or to the origin only the magnitude counts.
                bool angled = mi > 1e-6f && mj > 1e-6f;
                var edge = new Vector2((mj - mi) / mean, angled ? AngleWeight * SignedAngle(points[i], points[j]) : 0f);
                var toP = new Vector2((mp - mi) / mean, angled && mp > 1e-6f ? AngleWeight * SignedAngle(points[i], p) : 0f);
                float len2 = edge.LengthSquared();
                if (len2 < 1e-12f) continue;
                w = MathF.Min(w, Mathf.Clamp01(1f - Vector2.Dot(toP, edge) / len2));
            }
            weights[i] = w;
        }
        Normalize(points, p, weights);
    }

    public static void SimpleDirectional(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        weights.Clear();
        if (points.Length == 0) return;
        int centre = -1;
        for (int i = 0; i < points.Length; i++)
            if (points[i].LengthSquared() < 1e-12f) { centre = i; break; }
        if (p.LengthSquared() < 1e-12f)
        {
            if (centre >= 0) weights[centre] = 1f;
            else Nearest(points, p, weights);
            return;
        }

        // The two directions on either side of p, nearest by angle, less than half a turn apart.
        int left = -1, right = -1;
        float leftAngle = float.MaxValue, rightAngle = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (i == centre) continue;
            float a = SignedAngle(p, points[i]);
            if (a >= 0f && a < leftAngle) (left, leftAngle) = (i, a);
            if (a <= 0f && -a < rightAngle) (right, rightAngle) = (i, -a);
        }
        if (left < 0 || right < 0 || left == right || leftAngle + rightAngle >= MathF.PI)
        {
            // p lies outside every pair's wedge: the nearest direction alone, mixed with the centre inside its length.
            int only = left >= 0 && (right < 0 || leftAngle <= rightAngle) ? left : right;
            if (only < 0) { Nearest(points, p, weights); return; }
            float along = Vector2.Dot(p, points[only]) / points[only].LengthSquared();
            Share(weights, only, -1, MathF.Max(along, 0f), 0f, centre);
            return;
        }
        // p = a·left + b·right.
        var l = points[left];
        var r = points[right];
        float det = l.X * r.Y - l.Y * r.X;
        float wl = (p.X * r.Y - p.Y * r.X) / det;
        float wr = (l.X * p.Y - l.Y * p.X) / det;
        Share(weights, left, right, MathF.Max(wl, 0f), MathF.Max(wr, 0f), centre);
    }

    // Inside the ring the centre takes what the two directions leave; outside it (or with no centre) they are scaled to 1.
    private static void Share(Span<float> weights, int a, int b, float wa, float wb, int centre)
    {
        float sum = wa + wb;
        if (centre >= 0 && sum < 1f)
        {
            weights[centre] = 1f - sum;
            weights[a] += wa;
            if (b >= 0) weights[b] += wb;
            return;
        }
        if (sum <= 0f) { weights[a] = 1f; return; }
        weights[a] += wa / sum;
        if (b >= 0) weights[b] += wb / sum;
    }

    private static void Normalize(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        float sum = 0f;
        foreach (float w in weights) sum += w;
        if (sum <= 0f)
        {
            Nearest(points, p, weights);
            return;
        }
        for (int i = 0; i < weights.Length; i++) weights[i] /= sum;
    }

    private static void Nearest(ReadOnlySpan<Vector2> points, Vector2 p, Span<float> weights)
    {
        weights.Clear();
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.DistanceSquared(points[i], p);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        if (best >= 0) weights[best] = 1f;
    }

    // Counter-clockwise angle from a to b, in (-π, π].
    private static float SignedAngle(Vector2 a, Vector2 b) => MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
}
