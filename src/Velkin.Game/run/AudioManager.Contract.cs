namespace Velkin.Game.Run;

/// <summary>The sound manager's switch that the screen fader reads before it touches the master volume.</summary>
public partial class AudioManager : Behaviour
{
    /// <summary>The sound manager of the current scene, or null.</summary>
    public static AudioManager? instance;

    /// <summary>Sound is on.</summary>
    public bool soundEnabled = true;
}
