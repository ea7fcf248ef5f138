/*
 * Swaps the perched crow mesh for flying crows from the scene's spawner when the player enters,
 * and is rearmed by OnEnable.
 */
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>Crows perched by the road that fly up when the player passes, once each time the trigger is laid.</summary>
public class CrowTrigger : ContactBehaviour
{
    public const string MeshName = "Mesh";

    public Transform[] spawnPoints = [];
    public GameObject? crowMesh;
    public bool spawned;

    protected override void Awake() => crowMesh = transform.Find(MeshName)?.gameObject;

    protected override void OnEnable()
    {
        crowMesh?.SetActive(true);
        spawned = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other) || spawned) return;
        crowMesh?.SetActive(false);
        var spawner = CrowSpawner.instance;
        if (spawner is not null && spawner && spawnPoints.Length > 0)
        {
            // A single point goes through the spawner's delay, so the mesh may vanish with no crow
            // flying; two or more points form a flock that ignores the delay but still restarts
            // it.
            if (spawnPoints.Length < 2) spawner.SpawnCrow(spawnPoints[0].position);
            else
                foreach (var point in spawnPoints) spawner.SpawnCrowImmediate(point.position);
        }
        spawned = true;
    }
}
