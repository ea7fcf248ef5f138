namespace Velkin.Game.Road;

/// <summary>The hamster-ball crash effect's ball, as the thrown driver's tilt steering finds it among the torso's parents.</summary>
public partial class HamsterBall : Behaviour
{
}
