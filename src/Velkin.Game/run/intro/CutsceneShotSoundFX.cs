using Velkin.Game.Run.Audio;
namespace Velkin.Game.Run.Intro;

/// <summary>A sound cue of a shot, at seconds into the shot.</summary>
[Serializable]
public sealed class CutsceneShotSoundFX
{
    public float timeToPlay;
    public AudioManager.SoundType sound;
    public bool played;
    public bool spatial;
    public bool attach;
    /// <summary>The cue sits on the driver's head.</summary>
    public bool attachToPlayer;
    public Transform? location;
}
