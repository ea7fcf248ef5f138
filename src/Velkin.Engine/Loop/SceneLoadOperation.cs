namespace Velkin.Engine.Loop;

/// <summary>A pending scene load: prepared one frame after it is asked for, activated when allowed.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    public SceneLoadOperation(SceneRegistration target, bool immediate)
    {
        this.target = target;
        this.immediate = immediate;
    }

    public SceneRegistration target { get; }

    public bool immediate { get; }

    public bool prepared { get; set; }
}
