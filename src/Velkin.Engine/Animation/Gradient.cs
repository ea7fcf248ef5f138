namespace Velkin.Engine.Animation;

/// <summary>
/// Colour over 0..1 from separate colour and alpha keys. A new gradient is opaque white; before the first
/// key and after the last the end keys hold.
/// </summary>
public sealed class Gradient : ICloneRemapped
{
    private GradientColorKey[] colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value, static k => k.time, nameof(colorKeys));
    }

    /// <summary>A copy of the alpha keys in time order.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value, static k => k.time, nameof(alphaKeys));
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var (ci, ct) = Locate(colors, static k => k.time, time);
        var (ai, at) = Locate(alphas, static k => k.time, time);
        var c = ct <= 0f ? colors[ci].color : Color.LerpUnclamped(colors[ci].color, colors[ci + 1].color, ct);
        float a = at <= 0f ? alphas[ai].alpha : alphas[ai].alpha + (alphas[ai + 1].alpha - alphas[ai].alpha) * at;
        return new Color(c.r, c.g, c.b, a);
    }

    // The key to read and the blend fraction towards the next one (0 when a key's value holds).
    private (int index, float t) Locate<T>(T[] keys, Func<T, float> timeOf, float time)
    {
        if (time <= timeOf(keys[0])) return (0, 0f);
        int last = keys.Length - 1;
        if (time >= timeOf(keys[last])) return (last, 0f);
        int hi = 1;
        while (timeOf(keys[hi]) < time) hi++;
        if (mode == GradientMode.Fixed) return (hi, 0f);
        float t0 = timeOf(keys[hi - 1]), t1 = timeOf(keys[hi]);
        return t1 > t0 ? (hi - 1, (time - t0) / (t1 - t0)) : (hi, 0f);
    }

    private static T[] Sorted<T>(T[]? keys, Func<T, float> timeOf, string member)
    {
        if (keys is null || keys.Length == 0)
            throw new ArgumentException($"Gradient.{member}: a gradient needs at least one key", member);
        // A stable insertion sort, as the query's order was: a gradient holds a handful of keys, and the query
        // compiled about 25 methods for each key type at the first gradient of a start.
        var sorted = (T[])keys.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            float time = timeOf(key);
            int j = i - 1;
            for (; j >= 0 && timeOf(sorted[j]).CompareTo(time) > 0; j--) sorted[j + 1] = sorted[j];
            sorted[j + 1] = key;
        }
        return sorted;
    }

    object ICloneRemapped.CloneRemapped(Func<EngineObject, EngineObject> remap) =>
        new Gradient { colors = colors, alphas = alphas, mode = mode };
}
