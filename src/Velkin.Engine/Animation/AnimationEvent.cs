namespace Velkin.Engine.Animation;

/// <summary>
/// A call by method name at a time of a clip, on the components of the animator's object. The method may take
/// nothing, or one of: int, float, string, an object reference, or the event itself.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }

    public float time { get; set; }
    public string functionName { get; set; } = "";
    public int intParameter { get; set; }
    public float floatParameter { get; set; }
    public string stringParameter { get; set; } = "";
    public object? objectReferenceParameter { get; set; }
}
