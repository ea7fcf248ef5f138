namespace Velkin.Game.Run;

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
}
