using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Content.Road;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// A tree's crown, from the title's drive button: every tree the road lays carries it as colliders on the cameras'
/// sight layer, which the crash camera's casts find and which a car and a thrown driver pass through as through air.
/// </summary>
[Collection("Runtime")]
public sealed class CrownRunTests : SeededRunFixture
{
    private static readonly string[] Trees = ["Tree_Oak", "Tree_Pine", "Tree_PineSnow", "Xmas_Tree", "Tree_Break", "Pine_Break"];

    /// <summary>
    /// Every copy of a tree laid along the first two kilometres, in each theme that lays trees (the desert lays cacti,
    /// whose arms are on the sight layer too): its crown's colliders are solid (not
    /// triggers), switched on, on the sight layer the crash camera looks through, and reach the top of the crown as
    /// drawn, where a cast down onto it meets them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(ThemeInfo.SNOW_INDEX)]
    [InlineData(ThemeInfo.CHRISTMAS_INDEX)]
    public void Every_tree_the_road_lays_has_its_crown_on_the_sight_layer(int theme)
    {
        UseTheme(theme);
        var vehicle = StartFromTitle(41);
        var body = vehicle.rBody!;
        body.isKinematic = true;
        var seen = new HashSet<Transform>();
        var kinds = new Dictionary<string, int>();
        for (float end = body.position.Z + 2000f; body.position.Z < end;)
        {
            body.position = new Vector3(0f, 40f, body.position.Z + 8f);
            Runtime.Frame(Step);
            WorldBuilder.instance!.ForEachActiveSection(s =>
            {
                foreach (var t in s.GetComponentsInChildren<Transform>())
                    if (Trees.FirstOrDefault(n => IsCopyOf(t.gameObject, n)) is { } name && seen.Add(t))
                    {
                        kinds[name] = kinds.GetValueOrDefault(name) + 1;
                        CheckCrown(t);
                    }
            });
        }
        Assert.True(kinds.Keys.Any(k => k.StartsWith("Tree_", StringComparison.Ordinal) || k == "Xmas_Tree"), $"laid: {string.Join(", ", kinds)}");
    }

    private static void CheckCrown(Transform tree)
    {
        var sight = tree.Find(PropTemplates.SightName);
        Assert.True(sight is not null, $"{tree.name} at {tree.position}: no crown");
        var colliders = sight!.GetComponentsInChildren<Collider>(true);
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.True(c.gameObject.layer == GameLayers.CameraSight && !c.isTrigger && c.enabled,
            $"{tree.name} {c.name}: layer {c.gameObject.layer}, trigger {c.isTrigger}, on {c.enabled}"));
        var drawn = tree.GetComponentsInChildren<MeshRenderer>(true).First(r => r.gameObject.layer == GameLayers.Props).bounds;
        float top = colliders.Max(c => c.bounds.max.Y);
        Assert.True(MathF.Abs(top - drawn.max.Y) < 0.5f, $"{tree.name}: the crown's colliders reach {top:F2}, the drawn crown {drawn.max.Y:F2}");
        var above = new Vector3(drawn.center.X, drawn.max.Y + 5f, drawn.center.Z);
        Assert.True(Physics.Linecast(above, above with { Y = drawn.max.Y - 1f }, out var hit, CrashCam.instance!.lineOfSightmask, QueryTriggerInteraction.Ignore)
            && hit.collider.transform.IsChildOf(sight), $"{tree.name}: a cast down onto the crown meets {(hit.collider is { } c ? c.name : "nothing")}");
    }

    /// <summary>
    /// A laid oak (its trunk taken away) moved so that its crown stands on the road ahead at the height of the car's body, and then into the path of the
    /// driver thrown over a kerb the car crashed into: the car drives through it at speed and the driver flies through it. On a layer either
    /// met, the car would crash into it and the driver would stop against it.
    /// </summary>
    [Fact]
    public void A_car_and_a_thrown_driver_pass_through_a_crown()
    {
        UseTheme(1);
        using var pilot = new Pilot(21);
        var vehicle = StartFromTitle(21);
        var body = vehicle.rBody!;
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed, 60 * 3);
        var tree = LaidTree("Tree_Oak");

        var forward = Vector3.Normalize(body.velocity with { Y = 0f });
        var centre = MoveCrown(pilot, tree, body.position + forward * 15f + Vector3.UnitY * 0.5f);
        float speed = body.velocity.Length();
        pilot.FollowRoadWhile(vehicle, () => !vehicle.crashed && Vector3.Dot(body.position - centre, forward) < 5f, 60 * 2);
        Assert.False(vehicle.crashed, "the car crashed into the crown");
        Assert.True(Vector3.Dot(body.position - centre, forward) >= 5f, "the car never got past the crown");
        Assert.True(body.velocity.Length() > speed * 0.9f, $"the car slowed from {speed:F1} to {body.velocity.Length():F1} m/s");

        forward = Vector3.Normalize(body.velocity with { Y = 0f });
        // A kerb across the road, low enough that the driver is thrown on over it.
        var wall = body.position + forward * 20f;
        var kerb = new GameObject("Kerb");
        kerb.transform.SetPositionAndRotation(wall + Vector3.UnitY * 0.4f, Quaternion.LookRotation(forward));
        kerb.AddComponent<BoxCollider>().size = new Vector3(30f, 1f, 1f);
        var driver = vehicle.myDriver!;
        pilot.FollowRoadWhile(vehicle, () => !driver.ejected, 60 * 5);
        Assert.True(driver.ejected, "the driver was never thrown");
        // Over the kerb and on along the road, clear of it.
        var torso = driver.mainBody!;
        for (int i = 0; i < 60 && Vector3.Dot(torso.position - wall, forward) < 3f; i++) pilot.Frame();
        Assert.True(Vector3.Dot(torso.position - wall, forward) >= 3f, $"the driver never cleared the kerb: {torso.position}");
        var way = Vector3.Normalize(torso.velocity);
        tree = LaidTree("Tree_Oak", other: tree);
        float thrownAt = torso.velocity.Length();
        centre = MoveCrown(pilot, tree, torso.position + way * 2.5f);
        float radius = tree.Find(PropTemplates.SightName)!.GetComponent<SphereCollider>()!.radius;
        bool through = false;
        for (int i = 0; i < 60 && !through; i++)
        {
            pilot.Frame();
            through = Vector3.Dot(torso.position - centre, way) > radius;
        }
        Assert.True(through, $"the driver thrown at {thrownAt:F1} m/s stopped at {torso.position}, the crown's centre {centre}");
    }

    private static Transform LaidTree(string name, Transform? other = null)
    {
        // From the farthest section ahead that has one, which stays laid the longest.
        Transform? found = null;
        WorldBuilder.instance!.ForEachActiveSection(s =>
            found = s.GetComponentsInChildren<Transform>().FirstOrDefault(t => t != other && IsCopyOf(t.gameObject, name)) ?? found);
        Assert.True(found is not null, $"no {name} laid");
        // Its trunk out of the way: only the crown stands where the tree is put.
        found!.Find(PropTemplates.SolidName)!.gameObject.SetActive(false);
        return found;
    }

    // Moves the tree so that its crown's biggest ball is centred on the point, and steps frames until the physics world
    // has taken it (a moved static collider, at its next step): the cast finds the crown there.
    private static Vector3 MoveCrown(Pilot pilot, Transform tree, Vector3 at)
    {
        var crown = tree.Find(PropTemplates.SightName)!;
        var ball = crown.GetComponent<SphereCollider>()!;
        tree.position += at - crown.TransformPoint(ball.center);
        var above = at + Vector3.UnitY * (ball.radius + 3f);
        RaycastHit hit = default;
        bool Found() => Physics.Linecast(above, at, out hit, 1 << GameLayers.CameraSight, QueryTriggerInteraction.Ignore) && hit.collider.transform == crown;
        // In the crash's slow motion a frame may pass with no step.
        for (int i = 0; i < 30 && !Found(); i++) pilot.Frame();
        Assert.True(Found(),
            $"the moved crown is not where the casts look: the cast down onto {at} meets {(hit.collider is { } c ? c.name : "nothing")}");
        return at;
    }
}
