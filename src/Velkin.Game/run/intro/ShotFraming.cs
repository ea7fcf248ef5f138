using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Intro;

/// <summary>
/// Fits an intro shot's camera to the player's vehicle as the shot starts. The shot is authored for a car of
/// <see cref="referenceLength"/>: a longer vehicle moves the camera out in proportion, and a camera that would
/// still be inside the vehicle's bounds backs away along its line of sight until it stands <see cref="clearance"/>
/// clear of them, so no shot looks out from the vehicle's inside. A close-up (<see cref="closeUp"/>) then narrows
/// its view onto the driver; when the driver sits walled in by the hull (a bus), it shows the whole vehicle instead.
/// </summary>
public class ShotFraming : Behaviour
{
    public const string VehicleMeshPath = "Body/Mesh";

    /// <summary>
    /// The hull's solid boxes under the body's collision, each named from this (one box, or a long hull's middle
    /// and its ends): a driver inside them cannot be seen from outside.
    /// </summary>
    public const string HullCollisionPath = "Body/Collision", HullColliderName = "COL_Body";

    /// <summary>The height of the picture around the driver in a close-up, in metres at the driver.</summary>
    public const float CloseUpHeight = 2.4f;

    /// <summary>The camera's place and the point it looks at, measured in <see cref="pivot"/>'s space.</summary>
    public Vector3 eye, lookAt;

    /// <summary>What <see cref="eye"/> and <see cref="lookAt"/> are measured from; the camera's parent when unset.</summary>
    public Transform? pivot;

    /// <summary>The look point moves out with the camera; off for a point fixed on the vehicle (the driver's face).</summary>
    public bool scaleLookAt = true;

    /// <summary>A close-up of the driver: the view narrows to <see cref="CloseUpHeight"/> around <see cref="lookAt"/>.</summary>
    public bool closeUp;

    public float referenceLength = 5f;
    public float clearance = 0.6f;

    /// <summary>The widest view a fitted close-up takes, and the view of a shot of the whole vehicle, in degrees.</summary>
    public float fieldOfView = 50f;

    protected override void OnEnable() => Frame();

    public void Frame()
    {
        var space = pivot ?? transform.parent;
        if (space is null) return;
        var vehicle = GameManager.instance is { } gm && gm && gm.playerVehicle is { } v && v ? v : null;
        var bounds = VehicleBounds(vehicle);
        float scale = bounds is { } b ? MathF.Max(1f, MathF.Max(b.size.X, b.size.Z) / referenceLength) : 1f;
        var target = space.TransformPoint(scaleLookAt ? lookAt * scale : lookAt);
        var at = space.TransformPoint(eye * scale);
        float fov = fieldOfView;
        if (bounds is { } box)
        {
            if (closeUp && WalledIn(vehicle!, target))
            {
                // Nothing of the driver shows: the whole vehicle, seen from the same side, fills the picture.
                var line = Vector3.Normalize(at - target);
                target = box.center;
                at = target + line * (box.extents.Length() / MathF.Sin(fov * MathF.PI / 360f));
            }
            else
            {
                at = OutsideOf(box, target, at);
                if (closeUp) fov = MathF.Min(fov, 2f * MathF.Atan(CloseUpHeight / 2f / Vector3.Distance(at, target)) * 180f / MathF.PI);
            }
        }
        transform.position = at;
        if (target != at) transform.rotation = Quaternion.LookRotation(Vector3.Normalize(target - at));
        if (GetComponent<Camera>() is { } cam) cam.fieldOfView = fov;
    }

    private static bool WalledIn(Vehicle vehicle, Vector3 point) => HullBounds(vehicle) is { } hull && hull.Contains(point);

    /// <summary>The world bounds of the vehicle's hull boxes together, if it has any.</summary>
    public static Bounds? HullBounds(Vehicle vehicle)
    {
        if (vehicle.transform.Find(HullCollisionPath) is not { } boxes) return null;
        Bounds? all = null;
        foreach (var box in boxes.GetComponentsInChildren<BoxCollider>())
        {
            if (!box.name.StartsWith(HullColliderName, StringComparison.Ordinal)) continue;
            if (all is { } sum)
            {
                sum.Encapsulate(box.bounds);
                all = sum;
            }
            else all = box.bounds;
        }
        return all;
    }

    /// <summary>The world bounds of the player vehicle's model, without its driver and effects.</summary>
    private static Bounds? VehicleBounds(Vehicle? vehicle)
    {
        if (vehicle is null || vehicle.transform.Find(VehicleMeshPath) is not { } meshes) return null;
        Bounds? all = null;
        foreach (var renderer in meshes.GetComponentsInChildren<MeshRenderer>())
        {
            if (all is { } sum)
            {
                sum.Encapsulate(renderer.bounds);
                all = sum;
            }
            else all = renderer.bounds;
        }
        return all;
    }

    /// <summary><paramref name="eye"/>, or the point on the line from <paramref name="target"/> through it that leaves the bounds by the clearance.</summary>
    private Vector3 OutsideOf(Bounds box, Vector3 target, Vector3 eye)
    {
        box.Expand(clearance * 2f);
        if (!box.Contains(eye) || !box.Contains(target)) return eye;
        var line = eye - target;
        if (line.LengthSquared() < 1e-6f) line = Vector3.UnitZ;
        var dir = Vector3.Normalize(line);
        // The line starts inside (the eye is): it leaves through the nearest face ahead along each axis.
        float exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float d = dir[axis], o = target[axis];
            if (d > 1e-5f) exit = MathF.Min(exit, (box.max[axis] - o) / d);
            else if (d < -1e-5f) exit = MathF.Min(exit, (box.min[axis] - o) / d);
        }
        return exit == float.MaxValue ? eye : target + dir * MathF.Max(exit, 0f);
    }
}
