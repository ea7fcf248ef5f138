namespace Velkin.Game.Run;

/// <summary>What the seated driver needs of the run cameras.</summary>
public partial class CameraManager
{
    /// <summary>The cockpit view is on: the seated driver sits upright.</summary>
    public bool cockpit;
}
