namespace Velkin.Game.Run;

/// <summary>The music start that a run without a cutscene calls.</summary>
public partial class AudioManager
{
    /// <summary>The music is meant to play (set by <see cref="StartMusic"/>).</summary>
    public bool musicPlaying;

    /// <summary>Starts the game music at <paramref name="startTime"/> seconds.</summary>
    public void StartMusic(float startTime) => musicPlaying = true;
}
