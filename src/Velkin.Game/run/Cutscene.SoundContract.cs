namespace Velkin.Game.Run;

public partial class Cutscene
{
    /// <summary>The title music the cutscene plays; the music switch stops and restarts it.</summary>
    public AudioSource? music;
}
