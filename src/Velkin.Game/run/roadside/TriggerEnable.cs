namespace Velkin.Game.Run.Roadside;

/// <summary>Switches a list of objects on (or off) when a collider of a tag enters its trigger.</summary>
public class TriggerEnable : ContactBehaviour
{
    public string triggeredByTag = "Player";
    public bool disableOnStart;
    public bool setEnabled = true;
    public GameObject[] objectsToEnable = [];

    protected override void OnEnable()
    {
        if (!disableOnStart) return;
        foreach (var go in objectsToEnable)
            if (go is not null && go) go.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != triggeredByTag) return;
        foreach (var go in objectsToEnable)
            if (go is not null && go) go.SetActive(setEnabled);
    }
}
