namespace Velkin.Game.Screens;

/// <summary>The title screen's quick-restart flag, still set while the run controller starts the intro.</summary>
public partial class StartScreen : Behaviour
{
    /// <summary>Set by the game-over screen's quick restart; cleared by the title screen after it starts the run.</summary>
    public static bool quickRestart;
}
