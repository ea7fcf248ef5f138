using Velkin.Game.Run.Traffic;
namespace Velkin.Game.Run.Pickups;

/// <summary>What missiles, bullets and the bomb do to the roadside things they reach.</summary>
public static class Blast
{
    /// <summary>Blows up the traffic car a collider belongs to; false when it is no car or already crashed.</summary>
    public static bool ExplodeTraffic(Collider hit)
    {
        if (hit.GetComponentInParent<VehicleTraffic>() is not { } car || !car || car.crashed) return false;
        car.Crash(true);
        return true;
    }

    /// <summary>
    /// Blows apart the breakable prop a collider of it belongs to (the prop is found among the children of the
    /// collider's parent); false when there is none.
    /// </summary>
    public static bool BreakProp(Collider hit, Collider? source)
    {
        if (PropOf(hit) is not { } prop) return false;
        prop.Destruct(source, true);
        return true;
    }

    public static IBreakable? PropOf(Collider hit)
    {
        var holder = hit.transform.parent ?? hit.transform;
        return holder.GetComponentInChildren<IBreakable>();
    }
}
