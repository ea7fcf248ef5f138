using Velkin.Game.Base;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Roadside;

/// <summary>
/// One of the volumes along a loop that press the vehicle onto the track: the volume entered last pushes, once
/// per physics step, into the track surface (the negated mean of its mesh's normals), and hands the vehicle the
/// track's frame, in which its heading is read while it rides the loop.
/// </summary>
public class LoopStickingVolume : ContactBehaviour
{
    public const float PushForce = 10000f;

    public static int currentForceMeshIndex = -1;

    public int siblingIndex;
    public bool processedStay;
    public Vector3 normalAverage;
    public Rigidbody? carRB;
    [NotCloned] private int vehicleLayer;
    [NotCloned] private Vehicle? carVehicle;

    protected override void Awake()
    {
        vehicleLayer = LayerMask.NameToLayer("Vehicle");
        siblingIndex = transform.GetSiblingIndex();
        var sum = Vector3.Zero;
        if (GetComponent<MeshFilter>()?.sharedMesh is { } mesh)
            foreach (var n in mesh.normals) sum += transform.TransformDirection(n);
        normalAverage = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(-sum) : Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != vehicleLayer) return;
        carRB = other.GetComponentInParent<Rigidbody>();
        carVehicle = other.GetComponentInParent<Vehicle>();
        currentForceMeshIndex = siblingIndex;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.layer != vehicleLayer || currentForceMeshIndex != siblingIndex || processedStay || carRB is null) return;
        carRB.AddForce(normalAverage * PushForce);
        processedStay = true;
        // The vehicle's turn from the road is read against the track here, not the world.
        carVehicle?.HoldTrackFrame(transform.rotation);
    }

    protected override void FixedUpdate() => processedStay = false;

    static LoopStickingVolume() => ProcessState.Register(typeof(LoopStickingVolume), ResetStatics);

    private static void ResetStatics()
    {
        currentForceMeshIndex = -1;
    }
}
