namespace Velkin.Game.Screens.Rewards;

/// <summary>The pack contents screen: shown and hidden as an object; it has no behaviour of its own.</summary>
public class PackContentsScreen : Behaviour
{
}
