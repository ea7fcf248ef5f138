namespace Velkin.Game.Road;

/// <summary>The swaying motion that the run overlay and the run display switch on and off.</summary>
public partial class OscillatingMover : Behaviour
{
}
