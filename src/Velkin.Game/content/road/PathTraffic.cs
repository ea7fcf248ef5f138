using Velkin.Game.Content;
using Velkin.Game.Content.Vehicles;
using Velkin.Game.Run.Traffic;

namespace Velkin.Game.Content.Road;

/// <summary>
/// The path traffic of a two-lane straight: cars follow node paths down the middle of each lane, one lane
/// coming towards the player and one going the player's way, slower. Each path's first node is barred as a
/// start (a car is placed a node before where it starts), and an end trigger past its last node ends a car
/// that was knocked off its nodes. A vehicle holding the centre line passes between the lanes.
/// </summary>
internal static class PathTraffic
{
    public const string Name = "PathTraffic", PathsName = "Paths", EndName = "End";

    /// <summary>Lane centres from the centreline, node spacing and how far in from the section's ends the paths run.</summary>
    public const float LaneOffset = 2.25f, NodeSpacing = 15f, EndInset = 6f, NodeHeight = 0.6f;

    /// <summary>Cruising speeds (m/s) of the oncoming lane and of the lane going the player's way.</summary>
    public const float OncomingSpeed = 13f, AlongSpeed = 9f;

    private const float CruiseTorque = 400f;
    private const int Cars = 3;

    public static TrafficSpawner Add(SectionShape shape, Transform root)
    {
        var holder = new GameObject(Name, root);
        holder.SetActive(false);
        var paths = new GameObject(PathsName, holder.transform).transform;
        Path(paths, "Oncoming", shape, -LaneOffset, towardsPlayer: true, OncomingSpeed);
        Path(paths, "Along", shape, LaneOffset, towardsPlayer: false, AlongSpeed);
        new GameObject("Vehicles", holder.transform);
        var spawner = holder.AddComponent<TrafficSpawner>();
        spawner.vehiclePrefabs = TrafficCars.BuildAll().Take(Cars).ToArray();
        spawner.maxActiveVehicles = Cars;
        spawner.minSpawnDelay = 1.5f;
        spawner.maxSpawnDelay = 4f;
        foreach (var end in holder.GetComponentsInChildren<TrafficEndTrigger>(true)) end.mySpawner = spawner;
        holder.SetActive(true);
        return spawner;
    }

    private static void Path(Transform parent, string name, SectionShape shape, float x, bool towardsPlayer, float speed)
    {
        var path = new GameObject(name, parent);
        path.AddComponent<TrafficNodePath>();
        float from = EndInset, to = shape.length - EndInset;
        int n = Math.Max(3, (int)MathF.Round((to - from) / NodeSpacing) + 1);
        var facing = Quaternion.LookRotation(towardsPlayer ? -Vector3.UnitZ : Vector3.UnitZ, Vector3.UnitY);
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1), z = towardsPlayer ? to - (to - from) * u : from + (to - from) * u;
            var (centre, right) = shape.Frame(z / shape.length);
            var node = new GameObject("Node" + i, path.transform);
            node.transform.localPosition = centre + right * x + Vector3.UnitY * NodeHeight;
            node.transform.localRotation = facing;
            var p = node.AddComponent<PathNode>();
            p.targetVelocity = speed;
            p.motorTorque = CruiseTorque;
            // A car starts a node before its start node, so neither end is a start.
            p.disableSpawn = i == 0 || i == n - 1;
        }
        // Past the last node, across the lane: a car pushed off its nodes still ends here.
        float endZ = towardsPlayer ? from - 3f : to + 3f;
        var (c, r) = shape.Frame(endZ / shape.length);
        var end = new GameObject(EndName, path.transform) { layer = GameLayers.TrafficEnd };
        end.transform.localPosition = c + r * x + Vector3.UnitY * 1.5f;
        var box = end.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(LaneOffset * 2f, 3f, 2f);
        end.AddComponent<TrafficEndTrigger>();
    }
}
