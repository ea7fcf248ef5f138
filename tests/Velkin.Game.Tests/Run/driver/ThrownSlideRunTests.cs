using System.Globalization;
using Velkin.Autopilot;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Drivers;
using Xunit.Abstractions;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// How far a thrown driver slides once down, in the game scene from the title's drive button: thrown by a crash at
/// cruising speed on the road, turned towards the rim, over the rim onto the plain far below;
/// thrown along the plain by the car's explosion after it went over a cliff road's drop; and thrown along the road.
/// In the throws that crash, the player presses Left as the body comes down and holds it to the stars, trying to
/// steer the slide. Before, that push went on along the ground at several times what the body's friction holds, so
/// friction barely slowed it along the road and it slid on: off the road over the rim, and across the plain.
/// </summary>
[Collection("Runtime")]
public sealed class ThrownSlideRunTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public ThrownSlideRunTests(ITestOutputHelper output) => this.output = output;

    public enum Throw
    {
        /// <summary>A crash at cruising speed on the road, turned a little towards the rim: the driver flies over it.</summary>
        OffTheRim,
        /// <summary>Over a cliff road's drop with Left held: the car lands on the plain and its explosion throws the driver along it.</summary>
        OnThePlain,
        /// <summary>A crash at cruising speed on the road.</summary>
        OnTheRoad,
    }

    public static TheoryData<Throw, int, int> throws => new()
    {
        { Throw.OffTheRim, 0, 15 },
        { Throw.OffTheRim, 1, 25 },
        { Throw.OnThePlain, 0, 16 },
        { Throw.OnTheRoad, 0, 13 },
        { Throw.OnTheRoad, 1, 14 },
    };

    [Theory]
    [MemberData(nameof(throws))]
    public void A_thrown_driver_comes_to_rest_within_what_friction_allows_from_its_landing_and_scores_where_it_lies(Throw kind, int theme, int seed)
    {
        UseTheme(theme);
        using var pilot = new Pilot(seed);
        var vehicle = StartFromTitle(seed);
        var driver = vehicle.myDriver!;
        var contacts = new GroundContacts();
        foreach (var limb in driver.limbs) limb.gameObject.AddComponent<GroundContactProbe>().log = contacts;
        bool Driving() => !vehicle.crashed && !vehicle.cliffed;
        var body = vehicle.rBody!;
        switch (kind)
        {
            case Throw.OffTheRim:
                // Down the road, then turned 15 degrees towards the rim on the left.
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 3);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -15f * MathF.PI / 180f);
                body.rotation = turn * body.rotation;
                body.velocity = Vector3.Transform(body.velocity, turn);
                // The throw takes the car's velocity from its last step.
                pilot.Frames(2);
                break;
            case Throw.OnThePlain:
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 3);
                // Left, towards the drop: a reversed copy has its rock wall there, which stops a car.
                CrashFilming.OntoSection(pilot, vehicle, "Cliff", 0.12f, unreversed: true);
                pilot.HoldWhile(KeyCode.LeftArrow, Driving, 60 * 20);
                break;
            default:
                pilot.FollowRoadWhile(vehicle, Driving, 60 * 3);
                break;
        }
        Assert.True(Driving() || kind == Throw.OnThePlain, "the car crashed on the way");
        // What a crash trigger or a hard knock does at cruising speed; over the drop, the explosion does it.
        if (kind != Throw.OnThePlain) vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        try
        {
            for (int frame = 0; frame < 60 * 20 && !driver.ejected; frame++) pilot.Frame();
            Assert.True(driver.ejected, "the driver was never thrown");
            var landing = Follow(pilot, driver, contacts, pressAtLanding: kind != Throw.OnThePlain);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind} theme {theme} seed {seed}: down at {landing.at}, sliding at {landing.speed:F1} m/s ({landing.forward:F1} along the road), at rest {landing.slide:F1} m on (a sliding body's reach {landing.reach:F0} m), scoring {landing.scored:F1} m more (reach {landing.scoredReach:F0} m), thrown {GameData.thrownDistance:F1} m"));
            Assert.True(driver.starsCreated && !driver.restGivenUp, $"the driver never came to rest: {driver.mainBody!.velocity.Length():F2} m/s");
            if (kind == Throw.OnTheRoad) Assert.True(landing.at.Y > -2f && MathF.Abs(landing.at.X) < 30f, $"down at {landing.at}, off the road");
            // Below the rim: on the plain, or on the far hills that rise from it.
            else Assert.True(landing.at.Y < -15f, $"down at {landing.at}, not below the rim");
            Assert.True(landing.speed > 20f, $"down at only {landing.speed:F1} m/s");
            Assert.True(landing.slide <= landing.reach * SkipAllowance, $"slid {landing.slide:F1} m from its landing at {landing.speed:F1} m/s, farther than friction lets a body slide ({landing.reach:F0} m)");
            Assert.True(landing.scored <= landing.scoredReach * SkipAllowance + 1f, $"scored {landing.scored:F1} m after its landing at {landing.forward:F1} m/s along the road, more than a sliding body goes along it ({landing.scoredReach:F0} m)");
            // The score is where the body lies: the run measures the torso from where it was thrown (a throw back is none).
            Assert.InRange(GameData.thrownDistance - MathF.Max(0f, driver.mainBody!.transform.position.Z - driver.ejectedPos.Z), -0.1f, 0.1f);
        }
        finally
        {
            VirtualInput.ReleaseKey(KeyCode.LeftArrow);
        }
    }

    /// <summary>
    /// A wall met at cruising speed in the snow with Right held from a second before it, as in the crash camera's set:
    /// the car stops against the wall and the driver, thrown into it, falls back onto the bonnet. Before, the body fell
    /// back through the hull it still passed through and lay inside the bonnet, its head hidden from every view,
    /// unless the held arrow's push along the ground dragged it out.
    /// </summary>
    [Fact]
    public void A_driver_thrown_into_the_wall_its_car_stopped_against_comes_to_rest_outside_the_car()
    {
        UseTheme(ThemeInfo.SNOW_INDEX);
        using var pilot = new Pilot(56);
        var vehicle = StartFromTitle(56);
        var driver = vehicle.myDriver!;
        var film = CrashFilming.Film("right held 56", ThemeInfo.SNOW_INDEX, CrashPlan.BarrierRightHeld, pilot, vehicle);
        output.WriteLine(film.ToString());
        Assert.True(driver.starsCreated, "the driver never came to rest");
        Assert.False(driver.passesOwnVehicle, "the driver still passes through its car");
        var hull = vehicle.GetComponentsInChildren<Collider>().Where(c => !c.isTrigger && !c.transform.IsChildOf(driver.transform)).ToHashSet();
        Assert.All(driver.limbs, limb => Assert.False(Physics.OverlapSphere(limb.position, 0.02f, Physics.AllLayers, QueryTriggerInteraction.Ignore).Any(hull.Contains),
            $"{limb.gameObject.name} lies inside the car at {limb.position}"));
    }

    /// <summary>
    /// Once its fall has stopped the body still skips along a little off the ground for a few tenths of a second,
    /// where only drag slows it: it may come to rest a quarter farther than a body sliding all the way.
    /// </summary>
    private const float SkipAllowance = 1.25f;

    /// <summary>
    /// Where the body came down, its speed along the ground once the landing's blow had stopped its fall and the share
    /// of it along the road, how far it lay from there at rest and what the score gained meanwhile, and the reach of a
    /// body sliding from that speed.
    /// </summary>
    private readonly record struct Landing(Vector3 at, float speed, float forward, float slide, float scored, float reach)
    {
        /// <summary>A sliding body keeps its direction (friction and drag both oppose its velocity), so the road's share of its slide is the road's share of its speed.</summary>
        public float scoredReach => reach * MathF.Max(0f, forward) / MathF.Max(speed, 1e-3f);
    }

    /// <summary>From the throw to the stars: where the body came down and how fast, and how far from there it came to rest.</summary>
    private static Landing Follow(Pilot pilot, Driver driver, GroundContacts contacts, bool pressAtLanding)
    {
        var pelvis = driver.pelvis!;
        bool touched = false;
        Vector3? at = null;
        float speed = 0f, forward = 0f, scoredAt = 0f;
        contacts.count = 0;
        for (int frame = 0; frame < 60 * 90 && !driver.starsCreated; frame++)
        {
            pilot.Frame();
            if (!touched && contacts.count > 0)
            {
                touched = true;
                if (pressAtLanding) VirtualInput.PressKey(KeyCode.LeftArrow);
            }
            // The blow of the landing takes speed off as it stops the fall; the slide starts where the fall has stopped.
            if (touched && at is null && pelvis.velocity.Y >= -1f)
            {
                at = pelvis.position;
                speed = Along(pelvis.velocity);
                forward = pelvis.velocity.Z;
                scoredAt = GameData.thrownDistance;
            }
        }
        Assert.True(at is not null, "the thrown body never came down");
        var rest = pelvis.position;
        return new Landing(at.Value, speed, forward, new Vector2(rest.X - at.Value.X, rest.Z - at.Value.Z).Length(), GameData.thrownDistance - scoredAt,
            SlideReach(speed, pelvis.drag, Physics.defaultFriction));
    }

    private static float Along(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// How far a body sliding at <paramref name="speed"/> goes on level ground with nothing but the ground's friction
    /// <paramref name="friction"/> and its own drag <paramref name="drag"/> to stop it (dv/dt = −μg − k·v): a body that
    /// tumbles or digs in stops sooner, so a thrown body that comes to rest farther than this from where its fall
    /// stopped was pushed on.
    /// </summary>
    public static float SlideReach(float speed, float drag, float friction)
    {
        float mug = friction * 9.81f;
        return speed / drag - mug / (drag * drag) * MathF.Log(1f + drag * speed / mug);
    }
}

/// <summary>The ground contacts a thrown body's limbs made, counted together.</summary>
public sealed class GroundContacts
{
    public int count;
}

/// <summary>Counts a limb's contacts with the ground into the body's shared count.</summary>
public sealed class GroundContactProbe : ContactBehaviour
{
    public GroundContacts? log;

    protected override void OnCollisionEnter(Collision collision) => Note(collision);

    protected override void OnCollisionStay(Collision collision) => Note(collision);

    private void Note(Collision collision)
    {
        if (log is not null && collision.gameObject.layer == GameLayers.Ground) log.count++;
    }
}
