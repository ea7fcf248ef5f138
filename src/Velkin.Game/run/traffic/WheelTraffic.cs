/*
 * Applies the state of the VehicleTraffic above it to one wheel collider, and eases the wheel's
 * mesh onto that collider's pose. The car holds the steering angle, the torques and the crash
 * flag; the frame update reads the first, the physics step the others. After a crash the brake
 * stays set here until the car's Reset clears it.
 */
namespace Velkin.Game.Run.Traffic;

/// <summary>A traffic car's wheel: steers, pushes the car up to its speed, brakes once crashed, and poses its mesh.</summary>
public class WheelTraffic : Behaviour
{
    public Rigidbody? parentRigidbody;
    public VehicleTraffic? myVehicle;
    public bool steeringWheel;
    public Transform? wheelMeshxForm;
    public float wheelPoseLerpRate = 30f;
    public WheelCollider? wheel;
    public WheelHit wHit;
    public Vector3 wheelColliderPosition;
    public Quaternion wheelColliderRotation;

    protected override void Awake()
    {
        wheel = GetComponent<WheelCollider>();
        myVehicle = GetComponentInParent<VehicleTraffic>();
        parentRigidbody = GetComponentInParent<Rigidbody>();
        wheelMeshxForm = transform.Find("Mesh");
    }

    protected override void Update()
    {
        if (wheel is null || myVehicle is null) return;
        if (steeringWheel) wheel.steerAngle = myVehicle.steeringAngle;
        if (wheelMeshxForm is null) return;
        wheel.GetWorldPose(out wheelColliderPosition, out wheelColliderRotation);
        // At a rate of 30, a 0.02 s frame closes 0.6 of the gap; from 1/30 s on the clamp snaps
        // the mesh to the pose.
        float rate = wheelPoseLerpRate * Time.deltaTime;
        wheelMeshxForm.position = Vector3.Lerp(wheelMeshxForm.position, wheelColliderPosition, Math.Clamp(rate, 0f, 1f));
        wheelMeshxForm.rotation = Quaternion.Slerp(wheelMeshxForm.rotation, wheelColliderRotation, Math.Clamp(rate, 0f, 1f));
    }

    protected override void FixedUpdate()
    {
        if (wheel is null || myVehicle is null) return;
        if (myVehicle.crashed)
        {
            wheel.brakeTorque = myVehicle.brakeTorque;
            return;
        }
        if (!wheel.GetGroundHit(out wHit)) return;
        // A path car's torque already drops to 0 at its node's target velocity, so no speed test
        // is needed.
        if (myVehicle.usingPath)
        {
            wheel.motorTorque = myVehicle.motorTorque;
            return;
        }
        if (parentRigidbody is { } body && body.velocity.Length() < myVehicle.startVelocity)
        {
            body.AddForceAtPosition(transform.forward * myVehicle.motorTorque, wHit.point);
            wheel.motorTorque = myVehicle.motorTorque;
        }
    }
}
