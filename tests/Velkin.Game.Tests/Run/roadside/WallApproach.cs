using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A vehicle of a run under way turned across the road at a guard rail or a tunnel's wall and driven at it: where
/// it starts, and what came of it.
/// </summary>
public static class WallApproach
{
    public enum Face { Rail, Tunnel }

    /// <summary>How far from the centreline the face the vehicle meets stands: a rail's beam, a tunnel's lining.</summary>
    private static float Offset(Face face) => face == Face.Rail ? 5.02f : 6.2f;

    public sealed record Outcome(bool byTheHit, float passed, float reach, float highest, string seen);

    /// <summary>
    /// Sets the vehicle down short of the next such face at <paramref name="speed"/>, heading at it at
    /// <paramref name="angle"/> degrees to it, and steps <paramref name="frame"/> until it crashes or has gone 3 m
    /// past the face (3 s at most).
    /// </summary>
    public static Outcome Drive(Vehicle vehicle, Face face, float speed, float angle, float longer, Action frame)
    {
        var body = vehicle.rBody!;
        var (from, way, normal, at) = NextFace(vehicle, face, angle, longer, frame);
        float reach = Vector3.Dot(at - from, normal);
        var (_, byTheHit, passed, highest) = Launch(vehicle, from, way, normal, reach, 3f, from.Y, speed, frame);
        string seen = $"face at {at}, {passed:F1} of {reach:F1} m across, {highest:F1} m up at the highest, vehicle at {body.position}, moving {body.velocity}";
        return new Outcome(byTheHit, passed, reach, highest, seen);
    }

    /// <summary>
    /// Lets the held vehicle go at <paramref name="from"/>, heading <paramref name="way"/> at <paramref name="speed"/>,
    /// and steps <paramref name="frame"/> until it crashes or has come <paramref name="past"/> m beyond
    /// <paramref name="reach"/> along <paramref name="across"/> (3 s at most): whether it crashed and whether by the
    /// hit, how far along it came and how high over <paramref name="level"/> it rose.
    /// </summary>
    public static (bool crashed, bool byTheHit, float passed, float highest) Launch(Vehicle vehicle, Vector3 from, Vector3 way, Vector3 across,
        float reach, float past, float level, float speed, Action frame)
    {
        var body = vehicle.rBody!;
        body.isKinematic = false;
        body.position = from;
        body.rotation = Quaternion.LookRotation(way, Vector3.UnitY);
        body.velocity = way * speed;
        body.angularVelocity = Vector3.Zero;
        float passed = 0f, highest = float.MinValue;
        bool crashed = false;
        for (int f = 0; f < 60 * 3 && !crashed && passed < reach + past; f++)
        {
            InputManager.steeringInputValue = 0f;
            frame();
            passed = Vector3.Dot(body.position - from, across);
            highest = MathF.Max(highest, body.position.Y - level);
            crashed = vehicle.crashed;
        }
        // A hit's crash leaves the debris where the body met the face; the stopped-vehicle rule's, in the vehicle.
        bool byTheHit = crashed && vehicle.crashFX!.transform.localPosition.Length() > 0.3f;
        return (crashed, byTheHit, passed, highest);
    }

    /// <summary>
    /// Carries the held vehicle down the road, high above it, until a section with the face is laid well ahead: a
    /// start on the road heading at the face at <paramref name="angle"/> degrees to it, that heading, the face's
    /// normal into it and the point on it the heading meets.
    /// </summary>
    private static (Vector3 from, Vector3 way, Vector3 normal, Vector3 at) NextFace(Vehicle vehicle, Face face, float angle, float longer, Action frame)
    {
        var body = vehicle.rBody!;
        // Set down at the height it rides the road at, as it drives up to the face.
        Assert.True(Physics.Raycast(body.position + Vector3.UnitY * 3f, -Vector3.UnitY, out var road, 10f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore), "no road under the vehicle");
        float ride = body.position.Y - road.point.Y;
        body.isKinematic = true;
        string name = face == Face.Rail ? "StraightRails" : "Tunnel";
        for (int i = 0; i < 2000; i++)
        {
            (Vector3, Vector3, Vector3, Vector3)? found = null;
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                if (found is not null || s.reversed || s.name != name) return;
                var shape = RoadSections.Shapes.First(x => x.name == name);
                var (c, r) = shape.Frame(0.5f);
                var origin = s.transform.position + c;
                if (origin.Z < body.position.Z + 60f) return;
                float a = angle * MathF.PI / 180f;
                var forward = Vector3.Cross(r, Vector3.UnitY) * -1f;
                if (Vector3.Dot(forward, Vector3.UnitZ) < 0f) forward = -forward;
                var way = Vector3.Normalize(r * MathF.Sin(a) + forward * MathF.Cos(a));
                var at = origin + r * Offset(face);
                float run = MathF.Min(10f, (Offset(face) + 3f) / MathF.Max(0.01f, MathF.Sin(a))) + longer;
                var start = at - way * run;
                if (!Physics.Raycast(start + Vector3.UnitY * 5f, -Vector3.UnitY, out var ground, 20f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore)) return;
                found = (ground.point + Vector3.UnitY * ride, way, r, at);
            });
            if (found is { } f) return f;
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            frame();
        }
        throw new InvalidOperationException($"no {name} section was laid in 16 km");
    }
}
