/*
 * Launches missiles through the Missiles ability and checks when, where and on what they explode.
 * Armed starts a run, holds the vehicle 40 m above the road and by default takes gravity off the
 * missile, so walls that a test places decide where it stops. Each explosion reaches Blasted
 * through the static Missile.onExploded, which fills two lists in step, one of places and one of
 * times. One missile serves repeated launches, so tests can use the first blast to aim at the
 * second.
 */
using Velkin.Game.Content;
using Velkin.Game.Content.Pickups;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The roof launcher and its missile in the game scene, headless.</summary>
public sealed class MissileTests : WeaponFixture
{
    /// <summary>
    /// Both lists grow together in Blasted, so the same index in each belongs to the same
    /// explosion.
    /// </summary>
    private readonly List<Vector3> blasts = [];
    private readonly List<float> blastTimes = [];

    public MissileTests() => Missile.onExploded += Blasted;

    public override void Dispose()
    {
        Missile.onExploded -= Blasted;
        base.Dispose();
    }

    private void Blasted(Vector3 at)
    {
        blasts.Add(at);
        blastTimes.Add(Time.time);
    }

    /// <summary>The vehicle held high over the road, its missile flying level (no gravity) so only what a test places stops it.</summary>
    private static (Vehicle vehicle, Missile missile, MissileLauncher launcher) Armed(Vector3 at, bool level = true)
    {
        // Holding comes before the missile is changed, and the launcher must still be closed at
        // this point, so that each test sees the ability open it.
        var vehicle = StartRun();
        Hold(vehicle, at);
        var launcher = vehicle.GetComponentInChildren<MissileLauncher>(true)!;
        Assert.False(launcher.baseObject!.activeSelf);
        var missile = launcher.missile!;
        if (level)
        {
            missile.extraGravityForce = 0f;
            missile.rBody!.useGravity = false;
        }
        return (vehicle, missile, launcher);
    }

    private static readonly Vector3 High = new(0f, 40f, 0f);

    [Fact]
    public void The_launchers_pod_locks_open_with_a_clank_and_a_puff_of_dust_at_the_roof()
    {
        var (vehicle, _, launcher) = Armed(High);
        // The pools leave out the enum's first value, so a type is found at its number minus 1.
        var dust = FXManager.instance!.effectPools[(int)FXManager.FXType.SmallDustImpact - 1];
        var pod = launcher.baseObject!.transform;
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        // NaN means no puff yet; if none ever comes, the range check below fails because NaN lies
        // in no range.
        float start = Time.time, puffedAt = float.NaN;
        bool clanked = false;
        Frames(0.6f, () =>
        {
            if (float.IsNaN(puffedAt) && dust.Any(d => d.isPlaying && Vector3.Distance(d.transform.position, pod.position) < 0.5f)) puffedAt = Time.time - start;
            // Both results are latched over the frames, since the sound and the dust may be over
            // when the 0.6 s end.
            clanked |= AudioSourcePool.instance!.sources.Any(p => p.source.isPlaying && p.source.clip?.name.StartsWith("ArmorHit_", StringComparison.Ordinal) == true);
        });
        // The opening's clip ends in the event, as the pod comes to rest risen.
        Assert.InRange(puffedAt, WeaponTemplates.OpenSeconds - Step, WeaponTemplates.OpenSeconds + 3 * Step);
        Assert.True(clanked, "no clank as the pod locked");
    }

    [Fact]
    public void A_missile_leaves_half_a_second_after_the_ability_starts_lives_three_seconds_and_leaves_again_after_the_delay()
    {
        var (vehicle, missile, launcher) = Armed(High);
        var launches = new List<float>();
        var explosions = blastTimes;
        float start = Time.time;
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        Assert.True(launcher.baseObject!.activeSelf);
        bool was = false;
        Frames(8f, () =>
        {
            // Only the change from parked to launched counts, so a flight of many frames adds one
            // entry.
            if (missile.launched && !was) launches.Add(Time.time - start);
            was = missile.launched;
        });
        Assert.InRange(launches[0], 0.5f, 0.5f + 2 * Step);
        Assert.InRange(explosions[0] - start - launches[0], 3f, 3f + 2 * Step);
        // Traced through: launch at about 0.5 s, explosion at 3.5 s, next launch just after 4 s.
        // The 8 s window therefore holds two full flights and the start of a third.
        Assert.InRange(launches[1] - (explosions[0] - start), 0.5f + Step, 0.5f + 3 * Step);
        // One missile per launcher: a launch only ever follows an explosion.
        Assert.Equal(launches.Count, explosions.Count + (missile.launched ? 1 : 0));
        Assert.True(launches[0] > 0f && vehicle.rBody!.isKinematic);
    }

    [Fact]
    public void A_missile_over_open_air_explodes_at_once()
    {
        // At x = 3000 there is no road underneath, so the missile's probe for ground finds
        // nothing.
        var (vehicle, missile, _) = Armed(new Vector3(3000f, 40f, 0f));
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        Frames(0.5f);
        Assert.True(StepUntil(() => missile.launched, 10));
        // Its probe first meets the vehicle under it, then nothing.
        Assert.True(StepUntil(() => blasts.Count == 1, 12), "flew on with no ground below");
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(0, false, true)]
    [InlineData(GameLayers.DestructibleTrigger, true, true)]
    public void A_trigger_on_the_default_layer_is_flown_through_and_anything_else_explodes_the_missile(int layer, bool trigger, bool stops)
    {
        var (vehicle, missile, _) = Armed(High);
        var from = vehicle.rBody!.position;
        // This block is the one under test and the second is a plain wall behind it. A blast at 12
        // to 15 m means the first block stopped the missile; 37 to 40 m means it flew through.
        Block(from + new Vector3(0f, 5f, 15f), new Vector3(10f, 14f, 1f), layer, trigger);
        Block(from + new Vector3(0f, 5f, 40f), new Vector3(10f, 30f, 1f));
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        Assert.True(StepUntil(() => blasts.Count > 0, 200));
        float z = blasts[0].Z - from.Z;
        // The blast lies short of the block's centre, as the missile explodes on reaching the near
        // side.
        if (stops) Assert.InRange(z, 12f, 15f);
        else Assert.InRange(z, 37f, 40f);
        Assert.False(missile.launched);
    }

    [Fact]
    public void The_blast_blows_up_traffic_within_ten_metres_and_pushes_bodies_but_leaves_a_car_eleven_metres_away()
    {
        var (vehicle, _, _) = Armed(High);
        var from = vehicle.rBody!.position;
        // The wall makes the missile explode at a known place; the vehicle is held still, so the
        // next one comes to the same place.
        Block(from + new Vector3(0f, 5f, 25f), new Vector3(40f, 30f, 1f));
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        Assert.True(StepUntil(() => blasts.Count == 1, 200));
        // The next missile meets the same wall at the same point: set the targets around it.
        var at = blasts[0];
        var near = TrafficCar(at + new Vector3(8f, 0f, 0f));
        // The offset is to the car's centre, and its side reaches closer to the blast; 11.95 m
        // keeps that side outside the 10 m radius.
        var far = TrafficCar(at + new Vector3(-11.95f, 0f, 0f));
        // The crate has no gravity, so any speed it shows comes from the blast, and the upward
        // part from the blast's lift.
        var crate = Block(at + new Vector3(-4f, 0f, -1.5f), Vector3.One, GameLayers.DestructibleSmall).gameObject.AddComponent<Rigidbody>();
        crate.useGravity = false;
        Assert.True(StepUntil(() => blasts.Count == 2, 120));
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        Assert.True(near.crashed);
        Assert.False(far.crashed);
        Assert.True(crate.velocity.Length() > 0.5f, $"the crate got {crate.velocity}");
        Assert.True(crate.velocity.Y > 0f);
    }

    [Fact]
    public void A_missile_in_flight_when_the_ability_ends_still_explodes_then_parks_on_the_mount_and_the_launcher_closes()
    {
        var (vehicle, missile, launcher) = Armed(High);
        vehicle.abilityManager!.ActivateAbility(Vehicle.Ability.Missiles);
        Assert.True(StepUntil(() => missile.launched, 60));
        // The ability ends in mid-flight; the missile must finish that flight before it can park,
        // so the blast is awaited first.
        vehicle.abilityManager.DeactivateAbility(Vehicle.Ability.Missiles);
        Assert.True(StepUntil(() => blasts.Count == 1, 200));
        Frames(1f);
        Assert.False(missile.launched);
        Assert.Same(launcher.missileRef, missile.transform.parent);
        Assert.True(missile.rBody!.isKinematic);
        Assert.False(missile.myMesh!.enabled);
        Assert.False(launcher.baseObject!.activeSelf);
        // One blast in total shows that the launcher did not fire again after the ability had
        // ended.
        Assert.Single(blasts);
    }
}
