/*
 * Keeps keyframes sorted by time and interpolates between the two that surround a requested time.
 * The keys setter sorts what it is given, while AddKey inserts at the right place and MoveKey goes
 * through it, so the order holds after each edit. Evaluate depends on that order: it reads the
 * range from the first and last keys, maps a time outside it through Wrap, and passes the
 * surrounding pair to Segment.
 */
namespace Velkin.Engine.Animation;

/// <summary>
/// A float over time through keyframes, with cubic Hermite segments from each key's tangents; an infinite
/// tangent holds the left key's value up to the next key. Outside the keys the wrap modes clamp, loop or ping-pong.
/// </summary>
public sealed class AnimationCurve : ICloneRemapped
{
    private readonly List<Keyframe> keyList = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;

    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>A copy of the keys in time order; setting sorts the given keys.</summary>
    public Keyframe[] keys
    {
        get => keyList.ToArray();
        set
        {
            // Checked before the list is cleared, so a null leaves the curve as it was.
            ArgumentNullException.ThrowIfNull(value, nameof(keys));
            keyList.Clear();
            keyList.AddRange(value);
            // Keys with equal times are all kept, and this sort is not stable, so their order
            // among themselves is not guaranteed.
            keyList.Sort(static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => keyList.Count;

    public Keyframe this[int index]
    {
        get
        {
            if (index < 0 || index >= keyList.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"AnimationCurve[]: the curve has {keyList.Count} keys");
            return keyList[index];
        }
    }

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the slope is then 0. From (0, 0) to (2, 10) it is
        // 5, and with that tangent at both inner ends the cubic becomes a straight line.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat tangents at both ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key with flat tangents; -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keyList.Count && keyList[i].time < key.time) i++;
        if (i < keyList.Count && keyList[i].time == key.time) return -1;
        keyList.Insert(i, key);
        return i;
    }

    /// <summary>Replaces key <paramref name="index"/>; returns its index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        // The old key goes first, as AddKey refuses a time already taken and the key may be
        // keeping its own.
        RemoveKey(index);
        int at = AddKey(key);
        return at >= 0 ? at : index;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= keyList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"AnimationCurve.RemoveKey: the curve has {keyList.Count} keys");
        keyList.RemoveAt(index);
    }

    public float Evaluate(float time)
    {
        int n = keyList.Count;
        // An empty curve gives 0 and a single key gives its value at any time, whatever the wrap
        // modes.
        if (n == 0) return 0f;
        if (n == 1) return keyList[0].value;

        float first = keyList[0].time, last = keyList[n - 1].time, span = last - first;
        if (time < first) time = Wrap(time, first, span, preWrapMode);
        else if (time > last) time = Wrap(time, first, span, postWrapMode);

        // A clamped time comes back from Wrap unchanged and ends here. These returns also leave
        // only times strictly inside the range, so the search below stops by the last key.
        if (time <= first) return keyList[0].value;
        if (time >= last) return keyList[n - 1].value;

        int hi = 1;
        while (keyList[hi].time < time) hi++;
        return Segment(keyList[hi - 1], keyList[hi], time);
    }

    private static float Wrap(float time, float first, float span, WrapMode mode)
    {
        // With no span there is nothing to repeat over, so the first key's time stands in.
        // Otherwise, with keys from 0 to 2, time 3.5 loops to 1.5 and ping-pongs to 0.5.
        if (span <= 0f) return first;
        return mode switch
        {
            WrapMode.Loop => first + Mathf.Repeat(time - first, span),
            WrapMode.PingPong => first + Mathf.PingPong(time - first, span),
            _ => time,
        };
    }

    private static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent at either end is caught before the polynomial, where it would give
        // infinity or NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        // Here s runs from 0 to 1 across the segment, and tangents are slopes per unit of time,
        // hence the factor dt. With flat tangents from (0, 0) to (2, 10), time 0.5 gives s = 0.25,
        // h01 = 0.15625 and a value of 1.5625.
        float s = (time - a.time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * a.outTangent * dt + h01 * b.value + h11 * b.inTangent * dt;
    }

    /// <summary>
    /// The copy gets its own key list, so adding or removing keys on one curve leaves the other
    /// alone; remap goes unused.
    /// </summary>
    object ICloneRemapped.CloneRemapped(Func<EngineObject, EngineObject> remap) =>
        new AnimationCurve(keyList.ToArray()) { preWrapMode = preWrapMode, postWrapMode = postWrapMode };
}
