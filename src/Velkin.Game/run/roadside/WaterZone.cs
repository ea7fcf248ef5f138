using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A body of water: the vehicle or the driver falling in makes a splash (a ripple on the surface, the splash
/// effect and its sound), at most one per <see cref="splashDelay"/> from the zone's own trigger.
/// </summary>
public class WaterZone : ContactBehaviour, ISplashSurface
{
    public const string SurfacePointName = "SurfacePoint";

    public Transform? surfacePoint;
    public int driverLayer;
    public int vehicleLayer;
    public float nextSplash;
    public float splashDelay = 0.1f;
    public float surfaceYOffset = 0.05f;

    protected override void Awake()
    {
        driverLayer = LayerMask.NameToLayer("Driver");
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        surfacePoint ??= transform.Find(SurfacePointName);
        if (surfacePoint is not null) surfacePoint.position += surfacePoint.up * surfaceYOffset;
    }

    private float surfaceHeight => (surfacePoint ?? transform).position.Y;

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.gameObject.layer;
        if (layer != vehicleLayer && layer != driverLayer) return;
        if (Time.time <= nextSplash) return;
        CreateSplash(other.transform);
    }

    /// <summary>A splash where <paramref name="source"/> meets the surface; its sound plays at the source.</summary>
    public void CreateSplash(Transform source)
    {
        var p = source.position;
        var at = new Vector3(p.X, surfaceHeight, p.Z);
        WaterRipplePool.instance?.CreateRipple(at);
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.WaterSplash, true, false, source);
        FXManager.instance?.CreateFX(FXManager.FXType.WaterSplash, at, Quaternion.Identity);
        nextSplash = Time.time + splashDelay;
    }

    /// <summary>A splash at a point of the surface (a bullet's hit); the surface point moves there for the sound.</summary>
    public void CreateSplash(Vector3 point)
    {
        var surface = surfacePoint ?? transform;
        if (surfacePoint is not null) surfacePoint.position = new Vector3(point.X, surfacePoint.position.Y, point.Z);
        CreateSplash(surface);
    }
}
