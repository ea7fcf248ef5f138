namespace Velkin.Engine.Assets;

/// <summary>
/// A resource load whose file bytes are read on a worker thread. Decoding and caching happen on the
/// thread that next asks (routines poll <see cref="isDone"/> on the main thread), so decoders and the
/// cache never run on a worker. Reading <see cref="asset"/> early waits for the bytes, as a load would.
/// </summary>
public sealed class ResourceRequest : AsyncOperation
{
    private readonly Func<IReadOnlyList<byte[]?>, object?>? finish;
    private readonly Task<IReadOnlyList<byte[]?>>? reading;
    private object? result;

    internal ResourceRequest(object? loaded)
    {
        result = loaded;
        Complete();
    }

    internal ResourceRequest(Task<IReadOnlyList<byte[]?>> reading, Func<IReadOnlyList<byte[]?>, object?> finish)
    {
        this.reading = reading;
        this.finish = finish;
    }

    public override bool isDone
    {
        get
        {
            if (!base.isDone && reading!.IsCompleted)
                Finish();
            return base.isDone;
        }
    }

    // The bytes are the slow part; decoding waits for the next poll.
    public override float progress => isDone ? 1f : reading!.IsCompleted ? 0.9f : 0f;

    /// <summary>The loaded asset, or null when nothing of the asked type is at the path.</summary>
    public object? asset
    {
        get
        {
            if (!isDone)
            {
                reading!.Wait();
                Finish();
            }
            return result;
        }
    }

    private void Finish()
    {
        IReadOnlyList<byte[]?> bytes = reading!.IsCompletedSuccessfully ? reading.Result : Array.Empty<byte[]?>();
        result = finish!(bytes);
        Complete();
    }
}
