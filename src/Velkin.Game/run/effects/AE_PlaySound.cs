namespace Velkin.Game.Run;

/// <summary>Lets an animation event play a sound effect.</summary>
public sealed class AE_PlaySound : Behaviour
{
    public AudioManager.SoundType sound;

    public void PlaySound() => AudioManager.instance?.PlaySoundEffect(sound);
}
