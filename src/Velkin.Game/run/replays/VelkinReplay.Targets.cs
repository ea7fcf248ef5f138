using Velkin.Game.Replay;
using Velkin.Game.Run.Vehicles;


namespace Velkin.Game.Run.Replays;

/// <summary>Binds the record's streams to a vehicle's body and its driver's ragdoll, and their hand-back to physics.</summary>
public partial class VelkinReplay
{
    public const int VehicleFrames = 6000;
    public const int RagdollFrames = 1200;

    public void ActivateRagdollRecorder() => ragdollRecorder?.StartRecording();

    public void DeactivateRagdollRecorder() => ragdollRecorder?.EndRecording();

    /// <summary>Points the vehicle stream at the target's body, the ragdoll stream at its driver's bodies, steering at the vehicle.</summary>
    public void SetRecorderTargets(Vehicle vehicle)
    {
        target = vehicle;
        if (vehicleRecorder is { } vs && vehicle.rBody is { } body) BindRigidBody(vs, body);
        if (ragdollRecorder is { } rs && vehicle.myDriver is { } driver && driver)
        {
            Rigidbody[] bodies = driver.limbs.Length > 0 ? driver.limbs : driver.GetComponentsInChildren<Rigidbody>(true);
            if (bodies.Length > 0) BindRagdoll(rs, driver.pelvis ?? bodies[0], bodies);
        }
        steeringRecorder?.SetTargets(vehicle);
        AttachStreamCallbacks();
    }

    private void AttachStreamCallbacks()
    {
        if (vehicleRecorder is { } vs)
            vs.OnFinishedPlayback = () =>
            {
                // The vehicle was recorded until the driver's stars came out: a watched run ends with them.
                if (!bGhost)
                {
                    if (target?.myDriver is { } driver && driver) driver.CreateDizzyStars();
                    return;
                }
                if (ghostVehicle?.transform.Find("Body/Collision") is not { } collision) return;
                collision.gameObject.SetActive(true);
                foreach (Collider c in collision.GetComponentsInChildren<Collider>(true)) c.enabled = true;
            };
        if (ragdollRecorder is { } rs)
            rs.OnStartedPlayback = () =>
            {
                // The flight starts where the crash ejects the driver.
                if (target is { } v && v) v.Crash(Vector3.Zero, Quaternion.Identity, true, false);
            };
    }

    /// <summary>Records the body's centre of mass and velocities; plays back kinematically and hands back with the last velocities.</summary>
    public static void BindRigidBody(RigidBodyRecordingStream stream, Rigidbody body)
    {
        stream.onGetPose = () => new RigidBodyRecordingStream.Pose(body.worldCenterOfMass, body.rotation, body.velocity, body.angularVelocity);
        stream.onSetPose = pose =>
        {
            body.isKinematic = true;
            body.transform.position = pose.position - Vector3.Transform(body.centerOfMass, pose.rotation);
            body.transform.rotation = pose.rotation;
            if (!stream.bUsingVelocity) return;
            body.velocity = pose.velocity;
            body.angularVelocity = pose.angularVelocity;
        };
        stream.onReturnPhysics = (velocity, angularVelocity) =>
        {
            body.isKinematic = false;
            if (!stream.bUsingVelocity) return;
            body.velocity = velocity;
            body.angularVelocity = angularVelocity;
        };
    }

    /// <summary>The root body and the limbs in the driver's order; the same order records and plays.</summary>
    public static void BindRagdoll(RagdollRecordingStream stream, Rigidbody root, Rigidbody[] limbs)
    {
        // A plain loop: a query over the limb record, a value type, compiled its own code at the crash's first frame.
        stream.onGetFrame = () =>
        {
            var poses = new RagdollRecordingStream.Limb[limbs.Length];
            for (int i = 0; i < limbs.Length; i++) poses[i] = new RagdollRecordingStream.Limb(limbs[i].rotation, limbs[i].angularVelocity);
            return new RagdollRecordingStream.RagdollFrame(root.position, root.velocity, poses);
        };
        stream.onGetLimbVelocities = () =>
        {
            var velocities = new Vector3[limbs.Length];
            for (int i = 0; i < limbs.Length; i++) velocities[i] = limbs[i].velocity;
            return velocities;
        };
        stream.onSetFrame = frame =>
        {
            root.transform.position = frame.rootPosition;
            root.velocity = frame.rootVelocity;
            for (int k = 0; k < limbs.Length && k < frame.limbs.Length; k++)
            {
                limbs[k].isKinematic = true;
                limbs[k].transform.rotation = frame.limbs[k].rotation;
                limbs[k].angularVelocity = Vector3.Zero;
            }
        };
        stream.onReturnPhysics = finals =>
        {
            foreach (Rigidbody l in limbs) l.isKinematic = false;
            foreach (Collider c in root.GetComponentsInChildren<Collider>(true)) c.enabled = true;
            for (int k = 0; k < limbs.Length && k < finals.Count; k++) limbs[k].velocity = finals[k];
        };
    }
}
