namespace Velkin.Game.Road;

/// <summary>The driver crash effects' preload that the run controller runs when the game scene is created.</summary>
public partial class CrashEffect
{
    /// <summary>Makes one inactive instance of each driver crash effect.</summary>
    public static void LoadInstances() { }
}
