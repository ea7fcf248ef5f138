namespace Velkin.Game.Run;

/// <summary>The driver's hamster ball, as a coin judges who collected it.</summary>
public partial class HamsterBall : Behaviour
{
    public bool wasDriverGhost;
}
