/*
 * Lets other code follow the trial offer through two static events, and registers a reset that
 * drops their subscribers and puts the offer's vehicle and random draw back to their defaults.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Screens.Selection;

/// <summary>The vehicle trial offer's events that the run overlay follows.</summary>
public partial class VehicleTrialScreen : Behaviour
{
    public static event Action? onTrialOpened;
    public static event Action? onTrialClosed;

    protected static void RaiseOpened() => onTrialOpened?.Invoke();
    protected static void RaiseClosed() => onTrialClosed?.Invoke();

    static VehicleTrialScreen() => ProcessState.Register(typeof(VehicleTrialScreen), ResetStatics);

    private static void ResetStatics()
    {
        onTrialClosed = null;
        onTrialOpened = null;
        // Repeats the field's initial value, so a draw substituted by other code does not outlast
        // the reset.
        randomIndex = static n => RandomStreams.Of(RandomStream.Cosmetic).Range(0, n);
        trialVehicle = -1;
    }
}
