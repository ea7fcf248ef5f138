/*
 * Builds a ribbon of quads that turns its flat side to the eye. Build first works out a left and
 * right edge point and a colour for each input point, then joins neighbours into quads in the
 * batch. Neighbouring quads share those edge points, so the ribbon has no gaps at its bends.
 */
namespace Velkin.Engine.Rendering.Effects;

/// <summary>A camera-facing ribbon through points with a width and colour along it (trails and lines).</summary>
internal static class StripBuilder
{
    public static void Build(QuadBatch batch, IReadOnlyList<Vector3> points, Vector3 eye, Func<float, float> width, Func<float, Color> color, bool loop)
    {
        batch.Clear();
        int n = points.Count;
        // One point has no direction; returning here also keeps n - 1 above zero for the divisions
        // below.
        if (n < 2) return;
        int segments = loop ? n : n - 1;
        // Short strips keep their edges on the stack; above 512 points they go to the heap to
        // spare the stack.
        Span<Vector3> left = n <= 512 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Vector3> right = n <= 512 ? stackalloc Vector3[n] : new Vector3[n];
        var colors = new Color32[n];
        for (int i = 0; i < n; i++)
        {
            // A loop wraps round, so with 4 points point 0 has 3 before it; an open strip's ends
            // use themselves as the missing neighbour.
            var prev = points[loop ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var next = points[loop ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            var along = next - prev;
            var toEye = eye - points[i];
            var side = Vector3.Cross(along, toEye);
            // The cross product vanishes when neighbours coincide or the strip points straight at
            // the eye, and normalizing it would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            // t goes by index, not distance: 4 points get 0, 1/3, 2/3 and 1 however they are
            // spaced.
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            var half = side * (width(t) * 0.5f);
            left[i] = points[i] - half;
            right[i] = points[i] + half;
            colors[i] = color(t);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s, j = (s + 1) % n;
            float v0 = i / (float)(n - 1), v1 = j / (float)(n - 1);
            var centre = (points[i] + points[j]) * 0.5f;
            batch.Add(left[i], left[j], right[j], right[i], colors[i], colors[j], colors[j], colors[i],
                new Vector2(v0, 0f), new Vector2(v1, 0f), new Vector2(v1, 1f), new Vector2(v0, 1f), eye - centre);
        }
    }
}
