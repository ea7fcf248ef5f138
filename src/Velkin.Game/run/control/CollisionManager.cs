using Velkin.Game.Base;
using Velkin.Game.Run.Traffic;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Control;

/// <summary>
/// Judges the impacts on a vehicle's body by the velocity change they caused: a large change that is not
/// mostly vertical crashes the vehicle; any smaller bump or landing gets its speed back.
/// </summary>
public class CollisionManager : ContactBehaviour
{
    private const float VerticalDominance = 4f;

    /// <summary>A flip trigger has just started rolling a vehicle: the next contact is ignored.</summary>
    public static bool flipping;

    public Rigidbody? rBody;
    public Vehicle? myVehicle;

    protected override void Awake()
    {
        rBody = GetComponent<Rigidbody>();
        myVehicle = GetComponentInParent<Vehicle>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A record-driven vehicle crashes at its record's crash moment only, never from its own contacts.
        if (myVehicle is not { } vehicle || vehicle.myDriver is null || vehicle.crashed || vehicle.bGhost || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        bool loose = collision.rigidbody is { isKinematic: false };
        Impact(vehicle, contact.point, contact.normal, collision.gameObject.GetComponentInParent<VehicleTraffic>(), loose);
    }

    private void Impact(Vehicle vehicle, Vector3 point, Vector3 normal, VehicleTraffic? traffic, bool loose)
    {
        var before = vehicle.lastvelocity;
        if (flipping)
        {
            flipping = false;
            return;
        }
        if (vehicle.crashed || rBody is null) return;
        bool survives = traffic is not null && vehicle.CouldSurviveHit();
        if (CountsAsCrash(before - rBody.velocity))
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
        // Bumps and landings cost no speed. Against a loose body (a box, a barrel, debris) the whole velocity
        // from before the contact comes back and the body is shoved aside. Against the fixed world (the road, a
        // loop, a wall) the part into the surface is left out: given back, it drives the body into what it has
        // just met, where the contact wedges it (the wheels lose the road). On a track that turns the road's
        // frame (a loop) what goes into it is the touching point's motion, the body's turning with the track
        // taken in: a long body meets the curving deck with its ends, whose normals lean back against its path,
        // and read from the centre's motion alone such a touch throws it off the deck and takes its speed.
        var turning = vehicle.onTrackFrame ? Vector3.Cross(rBody.angularVelocity, point - rBody.worldCenterOfMass) : Vector3.Zero;
        rBody.velocity = loose ? before : AlongSurface(before, normal, turning);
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
