namespace Velkin.Game.Road;

/// <summary>A crash effect's look and timing that the run overlay shows.</summary>
public partial class CrashEffect
{
    public Sprite? icon;

    /// <summary>Translation key of the line shown when the effect is picked up.</summary>
    public string pickupMessage = "";

    public float duration;

    /// <summary>The preloaded instance's component of an effect, or null.</summary>
    public static CrashEffect? GetEffectData(Effect effect) => null;
}
