namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    public static Vector3 xz(this Vector3 value) => new(value.X, 0f, value.Z);

    public static Vector4 ToVector4(this Rect rect) => new(rect.x, rect.y, rect.width, rect.height);

    /// <summary>The nearest position to <paramref name="target"/>, the first of equally near ones; zero for none.</summary>
    public static Vector3 Closest(this Vector3[] positions, Vector3 target) => positions.Best(p => Vector3.DistanceSquared(p, target), false);

    public static Vector3 Sum(this IReadOnlyList<Vector3> values)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < values.Count; i++)
            sum += values[i];
        return sum;
    }

    /// <summary>The mean; an empty collection gives not-a-number components.</summary>
    public static Vector3 Average(this IReadOnlyList<Vector3> values) => values.Sum() / (float)values.Count;

    /// <summary>The sum, wrapping on overflow.</summary>
    public static int Sum(this IReadOnlyList<int> values)
    {
        int sum = 0;
        for (int i = 0; i < values.Count; i++)
            sum = unchecked(sum + values[i]);
        return sum;
    }

    /// <summary>The mean truncated towards zero; 0 when empty.</summary>
    public static int Average(this IReadOnlyList<int> values) => values.Count == 0 ? 0 : values.Sum() / values.Count;

    public static float Sum(this IReadOnlyList<float> values)
    {
        float sum = 0f;
        for (int i = 0; i < values.Count; i++)
            sum += values[i];
        return sum;
    }

    /// <summary>The mean; not-a-number when empty.</summary>
    public static float Average(this IReadOnlyList<float> values) => values.Sum() / values.Count;

    /// <summary>Works out the box's corners; nothing is drawn in this system.</summary>
    public static void Draw(this Bounds bounds) => bounds.Draw(Color.white);

    public static void Draw(this Bounds bounds, Color color)
    {
        Vector3 min = bounds.min, max = bounds.max;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        _ = color;
    }
}
