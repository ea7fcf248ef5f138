using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The traffic of a crossing section: a spawner halfway along whose cars start on the verge at one side,
/// facing across, and end past the verge at the other; the cars alternate between the two sides.
/// </summary>
internal static class TrafficCrossing
{
    public const string Name = "Traffic";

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
        return spawner;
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
