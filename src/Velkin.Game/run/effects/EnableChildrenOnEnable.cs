namespace Velkin.Game.Run.Effects;

/// <summary>Each time it is enabled, switches its own children on and the objects of a list off.</summary>
public class EnableChildrenOnEnable : Behaviour
{
    public GameObject[] children = [];
    public GameObject[] disableList = [];

    protected override void Awake()
    {
        var list = new List<GameObject>(transform.childCount);
        for (int i = 0; i < transform.childCount; i++) list.Add(transform.GetChild(i).gameObject);
        children = list.ToArray();
    }

    protected override void OnEnable()
    {
        foreach (var child in children)
            if (child is not null && child && !child.activeInHierarchy) child.SetActive(true);
        foreach (var other in disableList)
            if (other is not null && other) other.SetActive(false);
    }
}
