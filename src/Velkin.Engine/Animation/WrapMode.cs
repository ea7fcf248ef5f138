namespace Velkin.Engine.Animation;

/// <summary>What a curve or clip does outside its keys.</summary>
public enum WrapMode
{
    /// <summary>The owner's default: clamp for curves, the clip's own setting for animations.</summary>
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
