namespace Velkin.Game.Screens;

/// <summary>The pack overview's deep-link event and jump that the title screen uses.</summary>
public partial class AllPacksScreen : Behaviour
{
    public static event Action<string>? onPackDeeplink;

    protected static void RaisePackDeeplink(string packID) => onPackDeeplink?.Invoke(packID);

    /// <summary>Opens the overview on one pack.</summary>
    public void GoToPack(string packID) { }
}
