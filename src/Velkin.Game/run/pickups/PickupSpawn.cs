using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// A spawn point in a road section: asks for one pickup each time its section is generated, as the generation begins,
/// so the kind is chosen for the run as it stands at the lay.
/// </summary>
public class PickupSpawn : Behaviour
{
    public WorldSection? section;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } marker) marker.enabled = false;
    }

    protected override void OnEnable()
    {
        if (section is not null) return;
        section = GetComponentInParent<WorldSection>(true);
        section?.OnGenerateBegin(Spawn);
    }

    public void Spawn()
    {
        section = null;
        PickupManager.RequestSpawn(transform.position);
    }
}
