namespace Velkin.Game.Screens.Rewards;

/// <summary>One cell of the pack contents screen; it has no behaviour of its own.</summary>
public class PackContentItem : Behaviour
{
}
