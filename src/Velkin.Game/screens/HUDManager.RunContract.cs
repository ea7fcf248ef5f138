namespace Velkin.Game.Screens;

/// <summary>The screen switcher's presence and current screen, which the run controller reads.</summary>
public partial class HUDManager : Behaviour
{
    /// <summary>The screen switcher of the game scene, or null outside it.</summary>
    public static HUDManager? instance;

    /// <summary>The screen shown.</summary>
    public Screen currentScreen = Screen.None;

    /// <summary>Shows a screen.</summary>
    public void GoToScreen(Screen screen) => currentScreen = screen;
}
