namespace Velkin.Engine.Assets;

/// <summary>Something that finishes over several frames (scene loads, resource loads); routines can wait on it.</summary>
public class AsyncOperation
{
    private bool done;
    private float progressValue;

    public virtual bool isDone => done;

    public virtual float progress => done ? 1f : progressValue;

    public virtual bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public event Action<AsyncOperation>? completed;

    protected internal void SetProgress(float value) => progressValue = value;

    /// <summary>Marks the operation finished and raises <see cref="completed"/> once.</summary>
    protected internal void Complete()
    {
        if (done) return;
        done = true;
        completed?.Invoke(this);
    }
}
