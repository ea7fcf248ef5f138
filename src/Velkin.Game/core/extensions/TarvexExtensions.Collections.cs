using Velkin.Game.Base;

namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    public static T First<T>(this List<T> list) where T : class => list.Count > 0 ? list[0] : throw Empty(nameof(First));

    public static T First<T>(this T[] array) where T : class => array.Length > 0 ? array[0] : throw Empty(nameof(First));

    public static T Last<T>(this List<T> list) where T : class => list.Count > 0 ? list[^1] : throw Empty(nameof(Last));

    public static T Last<T>(this T[] array) where T : class => array.Length > 0 ? array[^1] : throw Empty(nameof(Last));

    /// <summary>-1 for an empty list, else a uniformly drawn index.</summary>
    public static int RandomIndex<T>(this List<T> list, RandomSource? rng = null)
    {
        if (list.Count == 0) return -1;
        return list.Count == 1 ? 0 : Draws(rng).Range(0, list.Count);
    }

    /// <summary>0 for an array of one or none, else a uniformly drawn index.</summary>
    public static int RandomIndex<T>(this T[] array, RandomSource? rng = null) => array.Length <= 1 ? 0 : Draws(rng).Range(0, array.Length);

    public static T RandomElement<T>(this List<T> list, RandomSource? rng = null) where T : class => list.Count > 0 ? list[list.RandomIndex(rng)] : throw Empty(nameof(RandomElement));

    public static T RandomElement<T>(this T[] array, RandomSource? rng = null) where T : class => array.Length > 0 ? array[array.RandomIndex(rng)] : throw Empty(nameof(RandomElement));

    /// <summary>Shuffles in place, every order equally likely.</summary>
    /// <remarks>Swapping each position with one drawn over the whole array favours some orders; drawing from the positions not yet fixed does not.</remarks>
    public static void Shuffle<T>(this T[] array, RandomSource? rng = null)
    {
        var draws = Draws(rng);
        for (int i = array.Length - 1; i > 0; i--)
        {
            int j = draws.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>Shuffles <paramref name="array"/> itself and returns a copy in the same final order.</summary>
    public static T[] ShuffleCopy<T>(this T[] array, RandomSource? rng = null)
    {
        array.Shuffle(rng);
        return (T[])array.Clone();
    }

    // Picks that shape play pass their stream's generator; the rest are looks.
    private static RandomSource Draws(RandomSource? rng) => rng ?? RandomStreams.Of(RandomStream.Cosmetic);

    public static bool TryRemove<T>(this List<T> list, T item) => list.Remove(item);

    /// <summary>The index of the element with the highest (or lowest) metric; ties keep the earlier one; -1 when empty.</summary>
    public static int BestIndex<T>(this T[] array, Func<T, float> metric, bool highest)
    {
        if (array.Length == 0) return -1;
        if (array.Length == 1) return 0;
        int best = 0;
        float bestValue = metric(array[0]);
        for (int i = 1; i < array.Length; i++)
        {
            float m = metric(array[i]);
            if (Beats(m, bestValue, highest))
            {
                best = i;
                bestValue = m;
            }
        }
        return best;
    }

    public static T? Best<T>(this T[] array, Func<T, float> metric, bool highest) where T : class
    {
        int index = array.BestIndex(metric, highest);
        return index < 0 ? null : array[index];
    }

    /// <summary>The best position by the metric; the zero vector for an empty array.</summary>
    public static Vector3 Best(this Vector3[] array, Func<Vector3, float> metric, bool highest)
    {
        int index = array.BestIndex(metric, highest);
        return index < 0 ? Vector3.Zero : array[index];
    }

    /// <summary>The best element of a sequence, the metric called once per element; null when empty.</summary>
    public static T? Best<T>(this IEnumerable<T> e, Func<T, float> metric, bool highest) where T : class
    {
        T? best = null;
        float bestValue = 0f;
        bool first = true;
        foreach (T item in e)
        {
            float m = metric(item);
            if (first || Beats(m, bestValue, highest))
            {
                best = item;
                bestValue = m;
                first = false;
            }
        }
        return best;
    }

    public static float BestMetric<T>(this T[] array, Func<T, float> metric, bool highest) where T : class =>
        array.Best(metric, highest) is { } best ? metric(best) : 0f;

    // The platform's float order: not-a-number sorts below every number and equal to itself.
    private static bool Beats(float m, float best, bool highest) => highest ? m.CompareTo(best) > 0 : m.CompareTo(best) < 0;

    private static InvalidOperationException Empty(string operation) => new($"TarvexExtensions.{operation}: the collection is empty");
}
