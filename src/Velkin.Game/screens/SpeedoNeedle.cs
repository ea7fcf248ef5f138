using Velkin.Game.Run.Control;

namespace Velkin.Game.Screens;

/// <summary>Turns a needle image by the player vehicle's speed.</summary>
public class SpeedoNeedle : Behaviour
{
    public float baseVelocity;
    public float peakVelocity = 40f;
    /// <summary>Angle at <see cref="baseVelocity"/>; the upper bound of the needle.</summary>
    public float needleMin = 120f;
    /// <summary>Angle at <see cref="peakVelocity"/>; the lower bound of the needle.</summary>
    public float needleMax = -120f;
    public RectTransform? imageRect;

    protected override void Awake() => imageRect = GetComponent<RectTransform>();

    public static float NeedleAngle(float speed, float baseVelocity, float peakVelocity, float needleMin, float needleMax)
    {
        float a = needleMin + (speed - baseVelocity) * (needleMax - needleMin) / (peakVelocity - baseVelocity);
        if (a < needleMax) return needleMax;
        return a > needleMin ? needleMin : a;
    }

    protected override void Update()
    {
        if (imageRect is null || GameManager.instance?.playerVehicle is not { } vehicle || !vehicle || vehicle.rBody is not { } body) return;
        imageRect.localEulerAngles = new Vector3(0f, 0f, NeedleAngle(body.velocity.Length(), baseVelocity, peakVelocity, needleMin, needleMax));
    }
}
