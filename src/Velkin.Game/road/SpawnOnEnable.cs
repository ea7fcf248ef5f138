namespace Velkin.Game.Road;

/// <summary>
/// Places a fresh copy of its template under itself each time it is enabled and removes that copy when it is
/// disabled, for roadside objects that destroy themselves rather than being reused with their section.
/// </summary>
public class SpawnOnEnable : Behaviour
{
    public GameObject? template;
    /// <summary>Where along the road (world z) the copy may first be placed: before it, nothing is.</summary>
    public float fromZ = float.NegativeInfinity;
    [NotCloned] public GameObject? spawned;

    protected override void OnEnable()
    {
        if (template is null || !template || transform.position.Z < fromZ) return;
        spawned = EngineObject.Instantiate(template, transform);
        spawned.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        spawned.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (spawned is not null && spawned) EngineObject.Destroy(spawned);
        spawned = null;
    }
}
