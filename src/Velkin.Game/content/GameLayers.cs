namespace Velkin.Game.Content;

/// <summary>The collision layers the game looks up by name, and which of them collide.</summary>
public static class GameLayers
{
    public const int Vehicle = 8;
    public const int Driver = 9;
    public const int HamsterBall = 10;
    public const int VehicleTraffic = 11;
    public const int Destructible = 12;
    public const int DestructibleSmall = 13;
    public const int DestructibleTrigger = 14;
    public const int Projectile = 15;
    public const int Ground = 16;
    public const int Shadows = 17;
    /// <summary>Roadside props: drawn only within their cull distance.</summary>
    public const int Props = 18;
    /// <summary>Loose solid pieces (a broken prop's, a vehicle's cargo): they meet the ground and each other only.</summary>
    public const int Debris = 19;
    /// <summary>The end triggers of traffic paths: only traffic car bodies reach them.</summary>
    public const int TrafficEnd = 20;
    /// <summary>The title screen's hidden tap zone: only its own ray finds it, and it meets nothing.</summary>
    public const int EasterEgg = 21;
    /// <summary>Crash-camera zones: only the driver (or the ball it rides in) reaches them, so a wreck or its pieces left in one never hold the camera there.</summary>
    public const int CameraZone = 22;
    /// <summary>Drawn by every camera but the cockpit's: what sits around the vehicle and would wall in the driver's view (the armour bands, the shield's bubble).</summary>
    public const int CockpitHidden = 23;
    /// <summary>
    /// What hides the thrown driver from the cameras and nothing else: a tree's crown, a bush, a sign's face. It meets
    /// no body and no trigger, so a car and a thrown driver pass through it; only a cast whose mask names it finds it.
    /// </summary>
    public const int CameraSight = 24;
    /// <summary>The engine's own water layer: bodies of water, which bullets splash on.</summary>
    public const int Water = 4;

    private static readonly (int layer, string name)[] Names =
    [
        (Vehicle, "Vehicle"), (Driver, "Driver"), (HamsterBall, "HamsterBall"), (VehicleTraffic, "Vehicle_Traffic"),
        (Destructible, "Destructible"), (DestructibleSmall, "DestructibleSmall"), (DestructibleTrigger, "DestructibleTrigger"),
        (Projectile, "Projectile"), (Ground, "Ground"), (Shadows, "Shadows"), (Props, "Props"), (Debris, "Debris"),
        (TrafficEnd, "TrafficEnd"), (EasterEgg, "EasterEgg"),
        (CameraZone, "CameraZone"), (CockpitHidden, "CockpitHidden"), (CameraSight, "CameraSight"),
    ];

    public static void Register()
    {
        foreach (var (layer, name) in Names) LayerMask.SetLayerName(layer, name);
        for (int other = 0; other < 32; other++) Physics.IgnoreLayerCollision(EasterEgg, other);
        for (int other = 0; other < 32; other++) Physics.IgnoreLayerCollision(CameraSight, other);
        // Missiles and cartridge cases leave from the vehicle: they pass its body, its driver and each other.
        foreach (int other in new[] { Vehicle, Driver, HamsterBall, Projectile }) Physics.IgnoreLayerCollision(Projectile, other);
        // The ragdoll rides inside the ball on the ball's layer.
        Physics.IgnoreLayerCollision(HamsterBall, HamsterBall);
        // A piece that met the vehicle would count as an impact; one under a wheel would jolt it.
        foreach (int other in new[] { Vehicle, Driver, HamsterBall, VehicleTraffic, Projectile, DestructibleSmall, DestructibleTrigger })
            Physics.IgnoreLayerCollision(Debris, other);
        for (int other = 0; other < 32; other++) Physics.IgnoreLayerCollision(TrafficEnd, other, other != VehicleTraffic);
        for (int other = 0; other < 32; other++) Physics.IgnoreLayerCollision(CameraZone, other, other is not (Driver or HamsterBall));
    }
}
