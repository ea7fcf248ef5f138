using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

/// <summary>What one drive through the loop section showed.</summary>
internal sealed record LoopDriveResult(float top, float minUp, float minSpeed, bool crashed, bool flipped, float crashZ, Vector3 end)
{
    /// <summary>Upside down near the top: the body hangs below the deck there by its ride height.</summary>
    public bool wentOver => top > LoopTrack.height - 3f && minUp < -0.9f;

    public override string ToString() =>
        $"top {top:F1} up {minUp:F2} speed {minSpeed:F1} crashed {crashed} flipped {flipped} at z {crashZ:F1}, now {end}";
}

/// <summary>
/// A vehicle launched at cruising speed into the loop section, laid between two straights, either held on the
/// road by the steering keys (full left, full right or none, as a player taps them) or with no key at all.
/// </summary>
internal static class LoopDrive
{
    public const float RunSeconds = 14f;

    private static SectionShape Shape(string name) => RoadSections.Shapes.Single(s => s.name == name);

    public static GameObject Lay(string name)
    {
        var before = new GameObject("Before");
        before.SetActive(false);
        SectionBuilder.Build(Shape("Straight"), before);
        before.transform.position = new Vector3(0f, 0f, -100f);
        before.SetActive(true);
        var section = new GameObject(name);
        section.SetActive(false);
        SectionBuilder.Build(Shape(name), section);
        section.SetActive(true);
        var after = new GameObject("After");
        after.SetActive(false);
        SectionBuilder.Build(Shape("Straight"), after);
        after.transform.position = section.transform.Find(WorldSection.EndPointName)!.position;
        after.SetActive(true);
        return section;
    }

    public static RoadFrame[] Path() => LoopTrack.Frames(LoopTrack.Rows(150f).SelectMany(u => new[] { u, u + 0.5f }).ToArray());

    /// <summary>The steering towards the road a little ahead; with keys, only full left, full right or nothing.</summary>
    public static float Steer(Vehicle vehicle, IReadOnlyList<RoadFrame> path, bool keys)
    {
        var body = vehicle.rBody!;
        var p = body.position;
        int nearest = 0;
        for (int i = 1; i < path.Count; i++)
            if (Vector3.DistanceSquared(path[i].centre, p) < Vector3.DistanceSquared(path[nearest].centre, p)) nearest = i;
        var f = path[nearest];
        float demand = -(0.25f * Vector3.Dot(p - f.centre, f.right) + 2.5f * Vector3.Dot(body.transform.forward, f.right));
        return keys ? (demand > 0.3f ? 1f : demand < -0.3f ? -1f : 0f) : Math.Clamp(demand, -1f, 1f);
    }

    /// <summary>
    /// Drives <paramref name="prefab"/> through the loop, steered by keys or, with <paramref name="keys"/> off, not at
    /// all; <paramref name="watch"/> sees the vehicle after each frame.
    /// </summary>
    public static LoopDriveResult Drive(string prefab, bool keys, Action<Vehicle>? watch = null)
    {
        VehicleRig.Road();
        Lay("Loop");
        var path = Path();
        var vehicle = VehicleRig.Spawn(prefab, new Vector3(0f, 0.05f, -60f));
        VehicleRig.Launch(vehicle, Vehicle.maxVelocityCutoff);
        var body = vehicle.rBody!;
        float top = 0f, minUp = 1f, minSpeed = float.MaxValue, crashZ = float.NaN;
        VehicleRig.Run(RunSeconds, () =>
        {
            InputManager.steeringInputValue = keys && body.position.Z < 150f ? Steer(vehicle, path, true) : 0f;
            top = MathF.Max(top, body.position.Y);
            if (body.position.Y > LoopTrack.height * 0.8f) minUp = MathF.Min(minUp, body.transform.up.Y);
            minSpeed = MathF.Min(minSpeed, body.velocity.Length());
            if (vehicle.crashed && float.IsNaN(crashZ)) crashZ = body.position.Z;
            watch?.Invoke(vehicle);
        });
        return new LoopDriveResult(top, minUp, minSpeed, vehicle.crashed, vehicle.flipped, crashZ, body.position);
    }
}
