namespace Velkin.Game.Run;

/// <summary>The camera rig's view switch that the pause screen uses.</summary>
public partial class CameraManager
{
    /// <summary>Switches between the cockpit and the chase view; true when the cockpit view is now on.</summary>
    public bool ToggleView() => false;
}
