namespace Velkin.Game.UI;

/// <summary>What a tween does when its time reaches an end.</summary>
public enum TweenMode
{
    Once = 1,
    Loop = 2,
    PingPong = 3,
    PingPongOnce = 4,
}
