namespace Velkin.Game.Run.Traffic;

/// <summary>A traffic path: the nodes below it in hierarchy order.</summary>
public class TrafficNodePath : Behaviour
{
    public PathNode[] path = [];

    protected override void Awake()
    {
        if (path.Length == 0) Refresh();
    }

    public void Refresh() => path = GetComponentsInChildren<PathNode>(true);
}
