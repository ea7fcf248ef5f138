namespace Velkin.Game.Road;

/// <summary>Shows or hides a set of objects when a designer-bound event (a trigger zone's report) calls <see cref="Show"/> or <see cref="Hide"/>.</summary>
public class ObjectSwitch : Behaviour
{
    public GameObject[] objects = [];

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool on)
    {
        foreach (var o in objects)
            if (o is not null && o) o.SetActive(on);
    }
}
