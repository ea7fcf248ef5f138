using Velkin.Game.Content;
using Velkin.Game.Base;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Control;

/// <summary>
/// Judges the impacts on a vehicle's body by the velocity change they caused: a large change that is not
/// mostly vertical crashes the vehicle; any smaller bump or landing gets its speed back. A hard hit on a steep face
/// of the ground (a rock ridge, a wall, a rail) is also read where the body touched it, from the speed that point
/// met it with: a hit near an end of the body turns it and takes less from its centre than from that point, and a
/// hit found a little apart is stopped over two steps (the first takes only what closes the gap), so one still
/// closing after its first step is judged once the next has done the rest.
/// </summary>
public class CollisionManager : ContactBehaviour
{
    private const float VerticalDominance = 4f;

    /// <summary>How fast the touching point may still move into the ground after a hit's step for the hit to be judged then.</summary>
    public const float ClosingSlack = 1f;

    /// <summary>
    /// A face of the ground steeper than about 35 degrees, as the normal's upward part reads it: a ridge's flank, a
    /// wall, a rail's beam or post. On a gentler one (a ramp, the rim's lip, the road) a hit's change is mostly
    /// vertical, as a landing's.
    /// </summary>
    public static bool IsSteep(Vector3 normal) => normal.Y < 0.82f;

    /// <summary>A flip trigger has just started rolling a vehicle: the next contact is ignored.</summary>
    public static bool flipping;

    public Rigidbody? rBody;
    public Vehicle? myVehicle;

    // A ground hit waiting for its second step: what it met, the velocity from before it, where and along what, and
    // how fast the touching point met the ground.
    [NotCloned] private Collider? waitingFor;
    [NotCloned] private Vector3 waitingBefore, waitingPoint, waitingNormal;
    [NotCloned] private float waitingMet;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        myVehicle = GetComponentInParent<Vehicle>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A record-driven vehicle crashes at its record's crash moment only, never from its own contacts.
        if (myVehicle is not { } vehicle || vehicle.myDriver is null || vehicle.crashed || vehicle.bGhost || collision.contactCount == 0) return;
        bool loose = collision.rigidbody is { isKinematic: false };
        var contact = collision.GetContact(0);
        // A hard hit on a steep face of the ground is followed through at the point that met it hardest: judged on
        // the first step alone, a wall found a little apart takes only part of the speed, and the vehicle given the
        // rest back along it slides on or up it. A touch slower than a crash's loss (a runner or keel on the road, a
        // bump) is judged as the rule has it, and so is one on a gentle face: a ramp or a lip, which it drives up.
        Collider? steep = null;
        if (collision.rigidbody is null && collision.gameObject.layer == GameLayers.Ground && collision.closingSpeed > Vehicle.crashVelocityLossMin
            && collision.GetContact(collision.closingContact) is var hardest && IsSteep(hardest.normal))
            (steep, contact) = (collision.collider, hardest);
        Impact(vehicle, contact.point, contact.normal, collision.gameObject.GetComponentInParent<VehicleTraffic>(), loose, steep, collision.closingSpeed);
    }

    protected override void OnCollisionStay(Collision collision) => Settle(collision.collider, true);

    protected override void OnCollisionExit(Collision collision) => Settle(collision.collider, false);

    private void Impact(Vehicle vehicle, Vector3 point, Vector3 normal, VehicleTraffic? traffic, bool loose, Collider? ground, float met)
    {
        var before = vehicle.lastvelocity;
        if (flipping)
        {
            flipping = false;
            return;
        }
        if (vehicle.crashed || rBody is null) return;
        bool survives = traffic is not null && vehicle.CouldSurviveHit();
        var lost = before - rBody.velocity;
        if (ground is not null && !CountsAsCrash(lost))
        {
            float closing = Closing(point, normal);
            // Still moving into the ground where it touched: the next step takes the rest of the speed it met it
            // with. Given its speed back now along the surface, a car that met a steep face at speed was thrown up it.
            if (closing > ClosingSlack && waitingFor is null)
            {
                (waitingFor, waitingBefore, waitingPoint, waitingNormal, waitingMet) = (ground, before, point, normal, met);
                return;
            }
            lost = AtPoint(lost, normal, met - closing);
        }
        if (CountsAsCrash(lost))
        {
            if (traffic is not null)
            {
                traffic.Crash(survives);
                if (survives)
                {
                    rBody.velocity = before;
                    vehicle.TakeHit();
                    return;
                }
            }
            vehicle.Crash(point, Quaternion.FromToRotation(Vector3.UnitY, normal), false, false);
            return;
        }
        if (survives)
        {
            traffic!.Crash(true);
            vehicle.TakeHit();
        }
        GiveBack(vehicle, before, point, normal, loose);
    }

    // The step after a waiting ground hit: judged on what both steps took, a bump as at once. A hit still touching
    // that the ground has taken most of by now takes the rest in the steps to come; a touch whose speed into the
    // ground nothing took (a graze, or an edge met at a slant) is judged on what it took.
    private void Settle(Collider other, bool touching)
    {
        if (waitingFor is null || !ReferenceEquals(other, waitingFor)) return;
        waitingFor = null;
        if (myVehicle is not { } vehicle || vehicle.crashed || rBody is null) return;
        float closing = Closing(waitingPoint, waitingNormal), taken = waitingMet - closing;
        if (touching && taken > closing) taken = waitingMet;
        var lost = AtPoint(waitingBefore - rBody.velocity, waitingNormal, taken);
        if (CountsAsCrash(lost))
        {
            vehicle.Crash(waitingPoint, Quaternion.FromToRotation(Vector3.UnitY, waitingNormal), false, false);
            return;
        }
        GiveBack(vehicle, waitingBefore, waitingPoint, waitingNormal, false);
    }

    // How fast the body's point at point still moves into a surface of that normal.
    private float Closing(Vector3 point, Vector3 normal) => -Vector3.Dot(rBody!.GetPointVelocity(point), normal);

    /// <summary>
    /// The velocity a hit on the fixed world took from the body: what it took from the centre, its part along the
    /// normal at least what it took from the touching point's speed into the surface (<paramref name="taken"/>).
    /// </summary>
    public static Vector3 AtPoint(Vector3 lost, Vector3 normal, float taken)
    {
        float along = Vector3.Dot(lost, normal);
        return along > -taken ? lost - normal * (along + taken) : lost;
    }

    private void GiveBack(Vehicle vehicle, Vector3 before, Vector3 point, Vector3 normal, bool loose)
    {
        // Bumps and landings cost no speed. Against a loose body (a box, a barrel, debris) the whole velocity
        // from before the contact comes back and the body is shoved aside. Against the fixed world (the road, a
        // loop, a wall) the part into the surface is left out: given back, it drives the body into what it has
        // just met, where the contact wedges it (the wheels lose the road). On a track that turns the road's
        // frame (a loop) what goes into it is the touching point's motion, the body's turning with the track
        // taken in: a long body meets the curving deck with its ends, whose normals lean back against its path,
        // and read from the centre's motion alone such a touch throws it off the deck and takes its speed.
        var turning = vehicle.onTrackFrame ? Vector3.Cross(rBody!.angularVelocity, point - rBody.worldCenterOfMass) : Vector3.Zero;
        rBody!.velocity = loose ? before : AlongSurface(before, normal, turning);
    }

    /// <summary>
    /// The velocity from before a contact with the fixed world, less its part into the surface; the touching
    /// point moves by <paramref name="pointMotion"/> more than the body's centre.
    /// </summary>
    public static Vector3 AlongSurface(Vector3 before, Vector3 normal, Vector3 pointMotion = default)
    {
        float into = Vector3.Dot(before + pointMotion, normal);
        return into < 0f ? before - normal * into : before;
    }

    /// <summary>A velocity change above 8 that is not dominated by its vertical part (a hard landing).</summary>
    public static bool CountsAsCrash(Vector3 dv)
    {
        float x = MathF.Abs(dv.X), y = MathF.Abs(dv.Y), z = MathF.Abs(dv.Z);
        return dv.Length() > Vehicle.crashVelocityLossMin && y - (x + y + z) / 3f < VerticalDominance;
    }

    static CollisionManager() => ProcessState.Register(typeof(CollisionManager), ResetStatics);

    private static void ResetStatics()
    {
        flipping = false;
    }
}
