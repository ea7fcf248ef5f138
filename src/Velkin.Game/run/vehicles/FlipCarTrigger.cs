using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Vehicles;

/// <summary>A road trigger that rolls one entering vehicle through the air with a torque until it leaves its range or crashes.</summary>
public class FlipCarTrigger : ContactBehaviour
{
    /// <summary>A vehicle is being rolled; only one at a time.</summary>
    public static bool inRoll;
    public static bool dampCamHeight;
    public static bool dampCamRotation;

    public int vehicleLayer;
    public Vector3 torqueDirection;
    public float deactivateDistance = 20f;
    public bool dampenCameraHeight;
    public bool dampenCameraRotation;
    public bool adjustForceByEntryAngle = true;
    public Transform? xForm;

    protected override void Awake()
    {
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        xForm = transform;
    }

    protected override void OnEnable() => GameManager.onGameStarted += ResetRoll;

    protected override void OnDisable() => GameManager.onGameStarted -= ResetRoll;

    static FlipCarTrigger() => ProcessState.Register(typeof(FlipCarTrigger), ResetRoll);

    private static void ResetRoll() => inRoll = dampCamHeight = dampCamRotation = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != vehicleLayer || inRoll) return;
        var vehicle = other.transform.root.GetComponent<Vehicle>();
        if (vehicle is { bGhost: true }) return;
        CollisionManager.flipping = true;
        if (other.attachedRigidbody is not { } body) return;
        var torque = adjustForceByEntryAngle ? EntryAngleTorque(body.transform) : torqueDirection;
        if (vehicle is not null) torque *= vehicle.flipTorquesPerAxis;
        StartCoroutine(Roll(body, vehicle, torque));
    }

    /// <summary>
    /// The base torque, corrected per used axis by how far the vehicle enters turned from the trigger: the angle
    /// between their axes (forward for x and y, up for z) with that axis' component removed, in turns.
    /// </summary>
    public Vector3 EntryAngleTorque(Transform vehicle)
    {
        var torque = torqueDirection;
        for (int i = 0; i < 3; i++)
        {
            if (Component(torqueDirection, i) == 0f) continue;
            var a = i == 2 ? vehicle.up : vehicle.forward;
            var b = i == 2 ? transform.up : transform.forward;
            a = WithComponent(a, i, 0f);
            b = WithComponent(b, i, 0f);
            float turns = Vector3.Angle(a, b) / 360f * MathF.Sign(Component(Vector3.Cross(a, b), i));
            torque = WithComponent(torque, i, Component(torque, i) + turns);
        }
        return torque;
    }

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int i, float value) => i switch
    {
        0 => new Vector3(value, v.Y, v.Z),
        1 => new Vector3(v.X, value, v.Z),
        _ => new Vector3(v.X, v.Y, value),
    };

    private IEnumerator Roll(Rigidbody body, Vehicle? vehicle, Vector3 torque)
    {
        inRoll = true;
        if (dampenCameraHeight) dampCamHeight = true;
        if (dampenCameraRotation) dampCamRotation = true;
        SetInFlip(true);
        try
        {
            while (body && !(vehicle is not null && vehicle.crashed) && Vector3.Distance(transform.position, body.position) < deactivateDistance)
            {
                body.AddRelativeTorque(torque);
                yield return new WaitForFixedUpdate();
            }
        }
        finally
        {
            inRoll = false;
            CollisionManager.flipping = false;
            SetInFlip(false);
        }
    }

    private static void SetInFlip(bool on)
    {
        if (InputManager.instance is { } input && input) input.inFlip = on;
    }
}
