using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Run.Effects;

/// <summary>Lets an animation event play a sound and an effect, then send a message by name.</summary>
public sealed class AE_PlayFX : Behaviour
{
    public AudioManager.SoundType sound;
    public FXManager.FXType fx;
    public Transform? xForm;
    public GameObject? objectToMessage;
    public string message = "";

    public void PlayEffect()
    {
        AudioManager.instance?.PlaySoundEffect(sound);
        var at = xForm ?? transform;
        FXManager.instance?.CreateFX(fx, at.position, at.rotation);
        if (objectToMessage is not null && message.Length > 0) objectToMessage.SendMessage(message);
    }
}
