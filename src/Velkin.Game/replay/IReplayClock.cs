namespace Velkin.Game.Replay;

/// <summary>The scaled game clock a replay samples and plays back against.</summary>
public interface IReplayClock
{
    /// <summary>Scaled game time now, in seconds.</summary>
    float time { get; }

    /// <summary>Scaled game time this frame advanced by.</summary>
    float deltaTime { get; }
}
