namespace Velkin.Game.Content.Vehicles;

public enum PartShape
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    /// <summary>A flat rectangle drawn from its front (+z) only: a window seen as a panel from outside and looked out of from inside.</summary>
    Panel,
}

/// <summary>
/// One primitive of a vehicle's model, in the body's space (x right, y up, z forward): a box of
/// <see cref="size"/>, or a cylinder, sphere or cone scaled to it, turned by <see cref="euler"/> degrees.
/// </summary>
public readonly record struct VehiclePart(PartShape shape, Vector3 size, Vector3 at, Color color, Vector3 euler = default)
{
    public static VehiclePart Box(float w, float h, float l, float x, float y, float z, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PartShape.Box, new Vector3(w, h, l), new Vector3(x, y, z), color, new Vector3(pitch, yaw, roll));

    /// <summary>A cylinder of diameter <paramref name="d"/> and length <paramref name="len"/>, along y unless turned.</summary>
    public static VehiclePart Tube(float d, float len, float x, float y, float z, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PartShape.Cylinder, new Vector3(d, len, d), new Vector3(x, y, z), color, new Vector3(pitch, yaw, roll));

    /// <summary>A cylinder lying across the vehicle (axis x), as axles, drums seen from the side, rollers.</summary>
    public static VehiclePart Axle(float d, float len, float x, float y, float z, Color color) => Tube(d, len, x, y, z, color, 0f, 0f, 90f);

    /// <summary>A cylinder along the vehicle (axis z): barrels, exhausts, rocket bodies.</summary>
    public static VehiclePart Barrel(float d, float len, float x, float y, float z, Color color) => Tube(d, len, x, y, z, color, 90f);

    public static VehiclePart Ball(float w, float h, float l, float x, float y, float z, Color color) =>
        new(PartShape.Sphere, new Vector3(w, h, l), new Vector3(x, y, z), color);

    public static VehiclePart Spike(float d, float len, float x, float y, float z, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PartShape.Cone, new Vector3(d, len, d), new Vector3(x, y, z), color, new Vector3(pitch, yaw, roll));

    /// <summary>A one-sided rectangle <paramref name="w"/> wide and <paramref name="h"/> tall facing forward.</summary>
    public static VehiclePart Panel(float w, float h, float x, float y, float z, Color color) =>
        new(PartShape.Panel, new Vector3(w, h, 1f), new Vector3(x, y, z), color);

    /// <summary>The same part mirrored to the other side of the vehicle.</summary>
    public VehiclePart Mirrored() => this with { at = new Vector3(-at.X, at.Y, at.Z), euler = new Vector3(euler.X, -euler.Y, -euler.Z) };
}
