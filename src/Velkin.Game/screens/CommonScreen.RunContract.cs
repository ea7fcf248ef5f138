namespace Velkin.Game.Screens;

/// <summary>The run overlay's presence and the hiding of its run figures, which a watched replay asks for.</summary>
public partial class CommonScreen : Behaviour
{
    /// <summary>The run overlay, set when it is created.</summary>
    public static CommonScreen? instance;

    /// <summary>Hides the overlay's distance, coins, coin glow and end fade.</summary>
    public void HideUI() { }
}
