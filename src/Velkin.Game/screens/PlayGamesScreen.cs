namespace Velkin.Game.Screens;

/// <summary>Marks the games-service screen that the switcher shows as <see cref="HUDManager.Screen.PlayGames"/>; its controls are wired by the scene.</summary>
public class PlayGamesScreen : Behaviour
{
}
