using Velkin.Game.Run.Audio;
namespace Velkin.Game.Run.Effects;

/// <summary>Lets an animation event play a sound effect.</summary>
public sealed class AE_PlaySound : Behaviour
{
    public AudioManager.SoundType sound;

    public void PlaySound() => AudioManager.instance?.PlaySoundEffect(sound);
}
