using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The traffic of a crossing section: a spawner halfway along whose cars start on the verge at one side,
/// facing across, and end past the verge at the other; the cars alternate between the two sides. Once the player
/// is past the crossing a trigger across the road tells the spawner to send no more cars: those still on the road
/// drive on to their end.
/// </summary>
internal static class TrafficCrossing
{
    public const string Name = "Traffic";
    public const string PassedName = "CrossingPassed";

    /// <summary>How far past the cars' line the trigger stands: clear of a car's length, so the player has crossed.</summary>
    public const float PassedAfter = 8f;

    /// <summary>How far from the centreline the cars start and end, and how high over the verge there.</summary>
    public const float Reach = 20f, StartHeight = 1.2f;

    public static TrafficSpawner Add(SectionShape shape, Transform root)
    {
        var holder = new GameObject(Name, root);
        holder.SetActive(false);
        var (centre, right) = shape.Frame(0.5f);
        holder.transform.localPosition = centre;
        var across = Quaternion.LookRotation(right, Vector3.UnitY);
        Side(holder.transform, "LeftSideStartPosition", -right * Reach, across);
        Side(holder.transform, "RightSideStartPosition", right * Reach, Quaternion.LookRotation(-right, Vector3.UnitY));
        new GameObject("Vehicles", holder.transform);
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.vehiclePrefabs = TrafficCars.BuildAll();
        spawner.maxActiveVehicles = 1;
        holder.SetActive(true);
        Passed(shape, root, holder);
        return spawner;
    }

    private static void Passed(SectionShape shape, Transform root, GameObject spawner)
    {
        // On the layer ray casts pass through, so the wheels' ground probes never meet it.
        var go = new GameObject(PassedName, root) { layer = HazardTemplates.IgnoreRaycastLayer };
        go.SetActive(false);
        var (centre, right) = shape.Frame(0.5f + PassedAfter / shape.length);
        go.transform.localPosition = centre + Vector3.UnitY * 1.5f;
        go.transform.localRotation = Quaternion.LookRotation(Vector3.Cross(right, Vector3.UnitY), Vector3.UnitY);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f * SectionShape.HalfWidth + 4f, 3f, 2f);
        var stop = go.AddComponent<MessageTrigger>();
        stop.message = nameof(TrafficSpawner.StopSpawning);
        stop.targets = [spawner];
        go.SetActive(true);
    }

    private static void Side(Transform parent, string name, Vector3 at, Quaternion facing)
    {
        var start = new GameObject(name, parent).transform;
        start.localPosition = at + Vector3.UnitY * StartHeight;
        start.localRotation = facing;
        var end = new GameObject("EndPoint", start).transform;
        end.localPosition = new Vector3(0f, 0f, Reach * 2f);
    }
}
