/*
 * Lets the prize screen announce coin changes, opening and closing through static events, which
 * followers join without an instance and which this class raises for its subclasses.
 */
namespace Velkin.Game.Screens;

/// <summary>The prize screen's events that the run overlay follows.</summary>
public partial class PrizeScreen : Behaviour
{
    public static event Action? onCoinsChanged;
    public static event Action? onPrizeScreenOpened;
    public static event Action? onPrizeScreenClosed;

    protected static void RaiseCoinsChanged() => onCoinsChanged?.Invoke();
    protected static void RaiseOpened() => onPrizeScreenOpened?.Invoke();
    protected static void RaiseClosed() => onPrizeScreenClosed?.Invoke();
}
