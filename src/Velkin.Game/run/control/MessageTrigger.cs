namespace Velkin.Game.Run.Control;

/// <summary>Sends a message by name when a collider of a tag enters its trigger: to it, to the targets, to the default receiver.</summary>
public class MessageTrigger : ContactBehaviour
{
    public string triggeredByTag = "Player";
    public string defaultRecieverName = "";
    public string message = "";
    public bool messageOther;
    public GameObject[] targets = [];
    public GameObject? defaultReceiver;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(defaultRecieverName)) defaultReceiver = GameObject.Find(defaultRecieverName);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != triggeredByTag) return;
        if (messageOther) other.gameObject.SendMessage(message);
        foreach (var target in targets)
            if (target is not null && target) target.SendMessage(message);
        if (defaultReceiver is not null && defaultReceiver) defaultReceiver.SendMessage(message);
    }
}
