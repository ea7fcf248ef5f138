namespace Velkin.Game.Content.Vehicles;

/// <summary>
/// The wheels of a four-, three- or six-wheeler: sizes and placement (track across, base along), colours,
/// whether they show, and which of them drive. A rear radius of 0 is the front radius.
/// </summary>
public sealed record WheelLook(float radius, float width, float track, float wheelBase, Color tyre, Color hub,
    int count = 4, float rearRadius = 0f, bool visible = true, bool allDrive = false, float suspension = 0.25f)
{
    public float rear => rearRadius > 0f ? rearRadius : radius;
}

/// <summary>
/// A car-like vehicle: a painted hull box lifted off the ground, an optional cabin with glass, the wheels and
/// extra parts that make it what it is. Without a hull the extras alone are the model (special shapes);
/// <see cref="collision"/> then gives the body's box. <see cref="steering"/> scales the yaw torque of a held key, for a
/// shape whose turning the mass alone does not set (a short wide sofa spins on it, a monster truck's big wheels resist it).
/// <see cref="runners"/> gives a light shape two rounded runners along its underside, which a loop presses it onto.
/// </summary>
public sealed record CarLook(string prefab, Color paint, Vector3 hull, float hullLift, Vector3 cabin, float cabinZ, WheelLook wheels,
    VehiclePart[] extras, float mass = 1000f, bool flipRoll = false, bool hullShown = true, Vector3 collision = default, Color? cabinPaint = null,
    SpinnerLook[]? spinners = null, float steering = 1f, bool runners = false);

/// <summary>
/// A part that spins while the vehicle runs (a mixer's drum, a fan): its own model at <see cref="at"/>, turned by
/// <see cref="euler"/> degrees, whose <see cref="parts"/> are in its own space and which turns about its own axes
/// at <see cref="speed"/> degrees per second.
/// </summary>
public sealed record SpinnerLook(string name, Vector3 at, Vector3 euler, (int x, int y, int z) speed, VehiclePart[] parts);

/// <summary>
/// A two-wheeler (or a unicycle): wheels, frame and paint, seat height and extras such as fairings or boxes.
/// <see cref="grips"/> and <see cref="footrests"/> place the rider's hands and feet from the seat: x is the
/// half-width between the pair, y and z the offset up and forward; without them the builder's sporty defaults apply.
/// </summary>
public sealed record BikeLook(string prefab, Color paint, Color frame, float wheelRadius, float wheelBase, float seatHeight,
    VehiclePart[] extras, float mass = 250f, bool unicycle = false, float tyreWidth = 0.14f, Vector3? grips = null, Vector3? footrests = null,
    bool floorboard = false);
