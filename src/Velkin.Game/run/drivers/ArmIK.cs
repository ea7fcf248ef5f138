namespace Velkin.Game.Run.Drivers;

/// <summary>Two-bone arm solver on an upper arm: bends the arm so the hand reaches its target on the steering wheel.</summary>
public sealed class ArmIK : Behaviour
{
    public Transform? forearm, hand;
    /// <summary>The hand anchor; the vehicle's steering wheel carries one per side.</summary>
    public Transform? target;
    private float transitionValue = 1f;
    public float elbowAngle;
    public Transform? armIK, armRotation;
    public float upperArmLength, forearmLength, armLength;
    public Transform? upperArm;

    /// <summary>Blend from the animated pose (0) to the solved pose (1); stored clamped.</summary>
    public float transition
    {
        get => transitionValue;
        set => transitionValue = Math.Clamp(value, 0f, 1f);
    }

    protected override void Awake() => upperArm = transform;

    protected override void Start()
    {
        if (armIK is null)
        {
            armIK = new GameObject("Arm IK", transform).transform;
            armRotation = new GameObject("Arm Rotation", armIK).transform;
        }
        if (forearm is null || hand is null) return;
        upperArmLength = Vector3.Distance(transform.position, forearm.position);
        forearmLength = Vector3.Distance(forearm.position, hand.position);
        armLength = upperArmLength + forearmLength;
    }

    protected override void LateUpdate()
    {
        if (target is null || forearm is null || hand is null || armIK is null || armRotation is null || upperArm is null || armLength <= 0f) return;
        transition = transitionValue;
        var animatedUpper = upperArm.rotation;
        var animatedFore = forearm.rotation;

        Aim(upperArm, forearm.position);
        float d = MathF.Min(Vector3.Distance(upperArm.position, target.position), armLength - 0.00001f);
        upperArm.RotateAround(upperArm.position, upperArm.forward, -ElbowAngle(d, upperArmLength, forearmLength));
        Aim(forearm, hand.position);
        var toTarget = target.position - upperArm.position;
        if (toTarget.LengthSquared() > 1e-12f) upperArm.RotateAround(upperArm.position, toTarget, elbowAngle);

        upperArm.rotation = Quaternion.Slerp(animatedUpper, upperArm.rotation, transitionValue);
        forearm.rotation = Quaternion.Slerp(animatedFore, forearm.rotation, transitionValue);
        hand.rotation = target.rotation;
    }

    // Turns a bone so that the direction towards its child's point turns onto the target.
    private void Aim(Transform bone, Vector3 childPoint)
    {
        armIK!.position = bone.position;
        if ((childPoint - bone.position).LengthSquared() < 1e-12f || (target!.position - bone.position).LengthSquared() < 1e-12f) return;
        armIK.LookAt(childPoint);
        armRotation!.position = bone.position;
        armRotation.rotation = bone.rotation;
        armIK.LookAt(target.position);
        bone.rotation = armRotation.rotation;
    }

    /// <summary>
    /// The elbow's angle in degrees at a shoulder-to-target distance, by the cosine rule; the argument is
    /// clamped and a zero distance gives 0, so no target position gives a NaN pose.
    /// </summary>
    public static float ElbowAngle(float d, float upper, float fore)
    {
        if (d <= 1e-6f || upper <= 1e-6f) return 0f;
        float c = (d * d + upper * upper - fore * fore) / (2f * d * upper);
        return MathF.Acos(Math.Clamp(c, -1f, 1f)) * 180f / MathF.PI;
    }
}
