namespace Velkin.Game.Run.Effects;

/// <summary>Lets an animation event send a message by name to an object the screens set.</summary>
public sealed class AE_SendMessage : Behaviour
{
    public GameObject? reciever;
    public string message = "";

    public void Send()
    {
        if (reciever is not null && message.Length > 0) reciever.SendMessage(message);
    }
}
