using System.Collections;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// A rocket strapped to the thrown driver's back that flies the body along the road: it climbs below two thirds of
/// its height limit and sinks above, drifts back towards the centre line and never lets the body pass its speed limit.
/// </summary>
public class RocketPack : CrashEffect
{
    public const string JetpackPath = "JetpackRoot/Jetpack";

    public float rocketForce = 30f;
    public float ascendInfluence = 1f;
    public float centerOnTrackInfluence = 0.3f;
    public float progressForwardInfluence = 1f;
    public float maxSpeed = 40f;
    public float maxHeight = 7f;
    public AnimationCurve thrustCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Transform? rocketPack;
    public Rigidbody? backRB;
    public AudioSource? sound;

    protected override void Bind()
    {
        base.Bind();
        rocketPack = transform;
        backRB = driver is { } d && d ? d.mainBody : null;
        sound = GetComponent<AudioSource>();
    }

    public override void TriggerEffect()
    {
        if (backRB is not { } body) return;
        transform.SetParent(body.transform, false);
        transform.SetPositionAndRotation(body.transform.position, body.transform.rotation);
        if (transform.Find(JetpackPath) is { } jet && driver?.costume is { } costume)
        {
            jet.position += jet.up * costume.jetpackYOffset;
            jet.Rotate(costume.jetpackXRotation, 0f, 0f, Space.Self);
        }
        StartCoroutine(Pack());
        ActivateUI();
    }

    /// <summary>The climb factor at height <paramref name="h"/>: 1 on the ground, 0 at two thirds of the limit, -0.5 from the limit on.</summary>
    public static float ClimbFactor(float h, float maxHeight) => Mathf.Lerp(1f, -0.5f, h / maxHeight);

    private IEnumerator Pack()
    {
        var photo = GameObject.Find("Canvas")?.transform.Find("ScreenshotScreen")?.gameObject;
        float t = 0f;
        while (t < 1f)
        {
            if (photo is null || !photo.activeInHierarchy)
            {
                t += duration > 0f ? Time.deltaTime / duration : 1f;
                if (!bGhost) Thrust(t);
            }
            yield return null;
        }
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true)) system.Stop();
        sound?.Stop();
    }

    private void Thrust(float t)
    {
        if (backRB is not { } body) return;
        var p = transform.position;
        // The probe looks past the driver's own limbs and what the body flies through.
        int mask = Physics.DefaultRaycastLayers & ~(1 << body.gameObject.layer) & SolidLayers.mask;
        float h = Physics.Raycast(p, -Vector3.UnitY, out var hit, float.PositiveInfinity, mask) ? hit.distance : p.Length();
        float k = ClimbFactor(h, maxHeight);
        var centre = MathF.Abs(p.X) > 1e-5f ? new Vector3(-MathF.Sign(p.X), 0f, 0f) : Vector3.Zero;
        var sum = transform.up + Vector3.UnitY * ascendInfluence * k + centre * centerOnTrackInfluence + Vector3.UnitZ * progressForwardInfluence;
        if (sum.LengthSquared() < 1e-8f) return;
        body.AddForce(Vector3.Normalize(sum) * rocketForce * thrustCurve.Evaluate(t), ForceMode.Acceleration);
        if (body.velocity.Length() > maxSpeed) body.velocity = Vector3.Normalize(body.velocity) * maxSpeed;
    }
}
