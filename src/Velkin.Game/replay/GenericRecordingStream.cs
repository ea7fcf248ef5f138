namespace Velkin.Game.Replay;

/// <summary>
/// A stream of plain values of <typeparamref name="T"/> for a target of <typeparamref name="U"/>:
/// the value is fetched on each recorded frame and handed back, with the next one and the
/// fraction between them, on each played frame. Storage is left to the callbacks.
/// </summary>
public class GenericRecordingStream<T, U> : BaseRecordingStream where U : class
{
    public sealed class GenericRecordingFrame(T data) : Frame
    {
        public T data { get; } = data;
    }

    public GenericRecordingStream(
        int framesToAllocate,
        Action<T, T, float, float>? onPlayFrameValue,
        Func<T>? onGetFrameValue,
        Action<BinaryReader>? onRead,
        Action<BinaryWriter>? onWrite)
        : base(framesToAllocate)
    {
        this.onPlayFrameValue = onPlayFrameValue;
        this.onGetFrameValue = onGetFrameValue;
        this.onRead = onRead;
        this.onWrite = onWrite;
    }

    /// <summary>Receives the two frame values, the fraction between them and the frame time.</summary>
    public Action<T, T, float, float>? onPlayFrameValue { get; set; }

    public Func<T>? onGetFrameValue { get; set; }

    public Action<BinaryReader>? onRead { get; set; }

    public Action<BinaryWriter>? onWrite { get; set; }

    public U? target { get; private set; }

    public void SetTargets(U target) => this.target = target;

    public T GetValue(int frame) => ((GenericRecordingFrame)frames[frame]).data;

    public override void RecordFrame()
    {
        base.RecordFrame();
        AddFrame(new GenericRecordingFrame(onGetFrameValue != null ? onGetFrameValue() : default!));
    }

    public override void Interpolate(Frame fr1, Frame fr2, float interpolation, float frametime) =>
        onPlayFrameValue?.Invoke(((GenericRecordingFrame)fr1).data, ((GenericRecordingFrame)fr2).data, interpolation, frametime);

    public override void Read(BinaryReader reader) => onRead?.Invoke(reader);

    public override void Write(BinaryWriter writer) => onWrite?.Invoke(writer);

    /// <summary>Replaces the frames with loaded values, for an <see cref="onRead"/> callback.</summary>
    public void LoadValues(IReadOnlyList<T> values)
    {
        var loaded = new List<Frame>(values.Count);
        foreach (T v in values) loaded.Add(new GenericRecordingFrame(v));
        ReplaceFrames(loaded, values.Count);
    }
}
