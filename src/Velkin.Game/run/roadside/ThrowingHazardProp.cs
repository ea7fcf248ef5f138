using Velkin.Game.Core;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Roadside;

/// <summary>
/// A roadside thrower: during a run it turns towards the vehicle (after the crash, the thrown driver) and, when
/// facing it with a clear line, throws a pooled projectile at where the target is heading, leading and lifting
/// the aim the further off the target is.
/// </summary>
public class ThrowingHazardProp : Behaviour
{
    public const string FxName = "FX", ThrowPointName = "ThrowPoint";
    public const float IdleBelowZ = -1800f;

    public float throwRange = 60f;
    public float throwForce = 30f;
    public float throwRate = 1.5f;
    public float lastThrow;
    public LayerMask throwObstructionMask;
    public float playerPredictionScale = 0.5f;
    public Vector3 playerPredictionPoint;
    public float facingSpeed = 120f;
    public Transform? xForm;
    public Transform? fxRoot;
    public Transform? throwPoint;
    public ObjectPool? pool;
    public Quaternion startRotation = Quaternion.Identity;
    public Vehicle? vehicle;
    public Transform? targetXForm;
    public float throwAngleMax = 50f;
    public bool vehicleCrashed;
    // Snowballs of this thrower still in the air.
    [NotCloned] private readonly List<GameObject> thrown = new();

    protected override void Awake()
    {
        xForm = transform;
        fxRoot = transform.Find(FxName);
        throwPoint = transform.Find(ThrowPointName);
        startRotation = transform.rotation;
        pool = GetComponent<ObjectPool>();
    }

    protected override void OnEnable()
    {
        if (GameManager.instance is { } gm && gm)
        {
            vehicle = gm.playerVehicle;
            targetXForm = vehicle?.comXForm;
            vehicleCrashed = false;
        }
        xForm!.rotation = startRotation;
        fxRoot?.gameObject.SetActive(true);
        // A thrower laid again starts afresh, so a replayed run meets the same throws.
        lastThrow = 0f;
    }

    // Its snowballs go back with it, rather than flying on into whatever comes next.
    protected override void OnDisable()
    {
        foreach (var ball in thrown)
            if (ball && ball.activeSelf && pool is { } p && p) p.ReleaseObject(ball);
        thrown.Clear();
    }

    private void Idle() => fxRoot?.gameObject.SetActive(false);

    protected override void Update()
    {
        if (vehicle is null || !vehicle || !GameManager.gameStarted || xForm!.position.Z < IdleBelowZ)
        {
            Idle();
            return;
        }
        fxRoot?.gameObject.SetActive(true);
        if (vehicle.crashed && !vehicleCrashed && vehicle.myDriver?.mainBody is { } body)
        {
            targetXForm = body.transform;
            vehicleCrashed = true;
        }
        if (targetXForm is null) return;
        var target = targetXForm.position;
        float d = Vector3.Distance(xForm.position, target);
        if (d >= throwRange) return;
        TurnTowards(target, Time.deltaTime);
        if (AngleTo(target) > throwAngleMax) return;

        var v = (vehicleCrashed ? vehicle.myDriver?.mainBody?.velocity : vehicle.rBody?.velocity) ?? Vector3.Zero;
        playerPredictionPoint = AimPoint(target, v, d / throwRange, playerPredictionScale);
        var from = throwPoint ?? xForm;
        if (Physics.Linecast(from.position, target, throwObstructionMask, QueryTriggerInteraction.Ignore)) return;
        if (Time.time - lastThrow > throwRate) Throw(from);
    }

    /// <summary>The aim: the target led along its velocity by the scale and the range fraction r, raised 3 r.</summary>
    public static Vector3 AimPoint(Vector3 target, Vector3 velocity, float r, float predictionScale) =>
        target + velocity * (predictionScale * r) + new Vector3(0f, 3f * r, 0f);

    private void Throw(Transform from)
    {
        if (pool is null || pool.templateCount == 0) return;
        thrown.RemoveAll(static b => !b || !b.activeSelf);
        var go = pool.GetObject(0);
        thrown.Add(go);
        go.transform.SetPositionAndRotation(from.position, from.rotation);
        var projectile = go.GetComponent<ThrowingHazardPropProjectile>();
        if (projectile is not null) projectile.pool = pool;
        go.SetActive(true);
        var dir = playerPredictionPoint - from.position;
        if (go.GetComponent<Rigidbody>() is { } body && dir.LengthSquared() > 1e-10f)
        {
            body.position = from.position;
            body.velocity = Vector3.Normalize(dir) * throwForce;
        }
        lastThrow = Time.time;
    }

    /// <summary>The horizontal angle in degrees between the thrower's facing and the way to the point.</summary>
    public float AngleTo(Vector3 point)
    {
        var fwd = Flat(xForm!.forward);
        var to = Flat(point - xForm.position);
        if (fwd.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(fwd), Vector3.Normalize(to)), -1f, 1f)) * 180f / MathF.PI;
    }

    private void TurnTowards(Vector3 point, float dt)
    {
        var fwd = Flat(xForm!.forward);
        var to = Flat(point - xForm.position);
        if (to.LengthSquared() < 1e-10f || fwd.LengthSquared() < 1e-10f) return;
        fwd = Vector3.Normalize(fwd);
        to = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, to), -1f, 1f));
        float step = facingSpeed * MathF.PI / 180f * dt;
        var dir = to;
        if (angle > step)
        {
            float side = Vector3.Cross(fwd, to).Y >= 0f ? 1f : -1f;
            dir = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * step));
        }
        xForm.rotation = Quaternion.LookRotation(dir, Vector3.UnitY);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
