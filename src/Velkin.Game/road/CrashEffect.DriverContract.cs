namespace Velkin.Game.Road;

/// <summary>What the thrown driver asks of the crash effects.</summary>
public partial class CrashEffect
{
    /// <summary>Raised when a driver carries an effect into its crash; the effects act on it.</summary>
    public static event Action<Effect>? onActivate;

    /// <summary>Starts an effect on the thrown driver.</summary>
    public static void Activate(Effect effect)
    {
        if (effect != Effect.None) onActivate?.Invoke(effect);
    }
}
