namespace Velkin.Game.Core;

/// <summary>Two haptic pulses of the focused view. Desktop machines have nothing to vibrate, so both do nothing here.</summary>
public static class TarvexHaptic
{
    /// <summary>The platform's virtual-key feedback constant, sent by <see cref="Short"/>.</summary>
    public const int VirtualKeyFeedback = 1;

    /// <summary>The platform's long-press feedback constant, sent by <see cref="Long"/>.</summary>
    public const int LongPressFeedback = 0;

    public static void Short()
    {
    }

    public static void Long()
    {
    }
}
