using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// A spawn point in a road section: asks for one pickup each time its section is generated. The kind is chosen as the
/// generation begins, for the run as it stands at the lay; the pickup is made in its turn among the section's callbacks.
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
        if (section is null) return;
        section.OnGenerateBegin(Choose);
        section.OnGenerate(Spawn);
    }

    [NotCloned] private int chosen = -1;

    private void Choose() => chosen = PickupManager.ChooseSpawn();

    public void Spawn(RandomSource rng)
    {
        section = null;
        if (chosen >= 0) PickupManager.SpawnChosen(chosen, transform.position);
        chosen = -1;
    }
}
