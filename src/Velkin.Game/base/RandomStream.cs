namespace Velkin.Game.Base;

/// <summary>The subsystems whose fresh seeds come from streams of their own, so one's draws never shift another's.</summary>
public enum RandomStream
{
    Road,
    Props,
    Traffic,
    Pickups,
    /// <summary>Looks only (sparkles, shuffles): never part of what a replay must meet again.</summary>
    Cosmetic,
    /// <summary>Draws that shape play outside a section's own seed: crash effects, the driver's flight, debris, guns, the theme.</summary>
    Play,
}
