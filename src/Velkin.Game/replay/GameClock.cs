namespace Velkin.Game.Replay;

/// <summary>The engine's scaled frame clock; the default clock of every replay.</summary>
public sealed class GameClock : IReplayClock
{
    public static readonly GameClock instance = new();

    private GameClock()
    {
    }

    public float time => Time.time;

    public float deltaTime => Time.deltaTime;
}
