namespace Velkin.Engine.Animation;

/// <summary>
/// Keyframe tracks on the properties of an object and its children, and events by method name, built in code.
/// A track names a child path relative to the animated object ("" is the object itself), a type (Transform,
/// GameObject or a component type) and a property, with an optional component suffix (".x", ".y", ".z", ".w",
/// ".r", ".g", ".b", ".a"). Transform tracks: localPosition, localScale, localEulerAngles, localRotation.
/// GameObject track: "active" (set when the value is above 0.5). Components: any float, int, bool, vector,
/// quaternion or colour field or property by name.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> eventList = new();
    private float? lengthOverride;

    public AnimationClip() { }

    public AnimationClip(string name) => this.name = name;

    /// <summary>Seconds; the last key or event time unless set.</summary>
    public float length
    {
        get
        {
            if (lengthOverride is { } fixedLength) return fixedLength;
            float end = 0f;
            foreach (var t in tracks)
                if (t.curve.length > 0) end = MathF.Max(end, t.curve[t.curve.length - 1].time);
            foreach (var e in eventList) end = MathF.Max(end, e.time);
            return end;
        }
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "AnimationClip.length: must be 0 or more");
            lengthOverride = value;
        }
    }

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    public override bool isLooping => wrapMode == WrapMode.Loop;

    public override float averageDuration => length;

    /// <summary>A state's time in seconds as a time within the clip, by its wrap mode.</summary>
    internal float WrapTime(float time)
    {
        float end = length;
        if (end <= 0f) return 0f;
        return wrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, end),
            WrapMode.PingPong => Mathf.PingPong(time, end),
            _ => Mathf.Clamp(time, 0f, end),
        };
    }

    public float frameRate { get; set; } = 60f;

    /// <summary>A copy of the events in time order.</summary>
    public AnimationEvent[] events
    {
        get => eventList.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(events));
            eventList.Clear();
            foreach (var e in value) AddEvent(e);
        }
    }

    internal IReadOnlyList<AnimationTrack> trackList => tracks;

    internal List<AnimationEvent> eventsInOrder => eventList;

    /// <summary>Adds or replaces the track for (path, type, property); a null curve removes it.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath, nameof(relativePath));
        ArgumentNullException.ThrowIfNull(type, nameof(type));
        if (string.IsNullOrEmpty(propertyName)) throw new ArgumentException("AnimationClip.SetCurve: the property name is empty", nameof(propertyName));
        if (type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"AnimationClip.SetCurve: {type.Name} is neither GameObject nor a component type", nameof(type));
        tracks.RemoveAll(t => t.path == relativePath && t.type == type && t.property == propertyName);
        if (curve is not null) tracks.Add(new AnimationTrack(relativePath, type, propertyName, curve));
    }

    public void ClearCurves() => tracks.Clear();

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent, nameof(animationEvent));
        if (string.IsNullOrEmpty(animationEvent.functionName))
            throw new ArgumentException("AnimationClip.AddEvent: the event has no function name", nameof(animationEvent));
        int i = 0;
        while (i < eventList.Count && eventList[i].time <= animationEvent.time) i++;
        eventList.Insert(i, animationEvent);
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> seconds onto <paramref name="root"/> and its children.</summary>
    public void SampleAnimation(GameObject root, float time) => ClipBinding.Bind(this, root).Apply(time);
}
