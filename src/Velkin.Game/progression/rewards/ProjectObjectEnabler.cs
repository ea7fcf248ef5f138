namespace Velkin.Game.Progression;

/// <summary>Activates this project's objects when it starts; the sibling project's list is kept but never touched.</summary>
public sealed class ProjectObjectEnabler : Behaviour
{
    public GameObject?[] morvoObjects = [];
    public GameObject?[] velkinObjects = [];

    protected override void Start()
    {
        foreach (GameObject? item in morvoObjects)
            item?.SetActive(true);
    }
}
