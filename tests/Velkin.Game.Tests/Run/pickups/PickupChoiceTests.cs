/*
 * Tests how the next pickup kind is chosen, working only on PickupManager's static records and the
 * travelled distance. Because that state is shared, the constructor and Dispose both wipe it, so
 * no test inherits another's run count or distance. Prepare marks the start of a run, and the
 * number of calls decides whether the first-run limits apply. Choose takes its random draw as a
 * delegate, which lets a test feed it an exact number.
 */
using Velkin.Game.Core;
using Kind = Velkin.Game.Run.Pickups.PickupManager.PickupType;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>The chooser's weighted walk and per-kind rules, on its static records alone (no scene).</summary>
public sealed class PickupChoiceTests : IDisposable
{
    public PickupChoiceTests()
    {
        PickupManager.ForgetForTests();
        GameData.travelledDistance = 0f;
    }

    public void Dispose()
    {
        PickupManager.ForgetForTests();
        GameData.travelledDistance = 0f;
    }

    /// <summary>Records of a second run: every kind eligible by distance from 0 m.</summary>
    private static PickupManager.PickupInfo[] SecondRun()
    {
        // The first call counts as the process's first run, with its distance limits; the second
        // lifts them, which leaves each next allowed distance at 0.
        PickupManager.Prepare();
        PickupManager.Prepare();
        return PickupManager.pickups!;
    }

    [Fact]
    public void The_kind_rows_give_the_ability_tables_their_stored_values()
    {
        // Replays store kind values and ability values, so the derived tables must not move; a new kind adds to them.
        static void Starts<T>(T[] expected, IEnumerable<T> table) => Assert.Equal(expected, table.Take(expected.Length));
        // The table is indexed by kind and gives the ability; the one checked below runs the other
        // way. Kind 3 gives ability 1, and ability 1 gives kind 3 back; -2 marks a kind without an
        // ability.
        Starts([-2, -2, 2, 1, 3, 0, 4], PickupManager.vehicleAbilityByPickupType.Select(a => (int)a));
        // One entry past the kinds, which belongs to none.
        Assert.Equal(PickupManager.Kinds.Length + 1, PickupManager.vehicleAbilityByPickupType.Length);
        Assert.Equal(Vehicle.Ability.None, PickupManager.vehicleAbilityByPickupType[^1]);
        Starts([5, 3, 2, 4, 6], PickupManager.pickupTypebyVehicleAbility.Select(k => (int)k));
        Starts([0f, 1000f, 500f, 1000f, 750f, 750f, 500f], PickupManager.rangeLimits);
    }

    /// <summary>
    /// The walk takes the kinds' weights off the draw in turn until one covers it. The draw runs
    /// from 0 to the sum of 1.45, and coins hold the low end, so 1.0 is still a coin while 1.04
    /// falls to the crash effect.
    /// </summary>
    [Theory]
    [InlineData(1.0f, Kind.CoinPickup)]
    [InlineData(1.04f, Kind.CrashEffectPickup)]
    [InlineData(1.1f, Kind.ArmorPickup)]
    [InlineData(1.2f, Kind.ShieldPickup)]
    [InlineData(1.3f, Kind.LMGPickup)]
    [InlineData(1.4f, Kind.HourglassPickup)]
    [InlineData(0f, Kind.CoinPickup)]
    // A remainder left after the last eligible kind takes that kind, not nothing.
    [InlineData(1.46f, Kind.HourglassPickup)]
    public void With_every_kind_eligible_a_draw_picks_by_the_weights(float r, Kind expected)
    {
        var infos = SecondRun();
        float seenSum = -1f;
        var chosen = PickupManager.Choose(infos, (min, max) => { seenSum = max; return r; });
        // The upper bound handed to the draw is the sum of the eligible weights, so this pins the
        // weights as a whole.
        Assert.Equal(1.45f, seenSum, 5);
        Assert.Equal(expected, chosen.type);
    }

    [Fact]
    public void Missiles_are_never_chosen_by_chance()
    {
        var infos = SecondRun();
        // Steps of 0.005 sweep the whole range of draws, finer than the gaps between the kinds in
        // the test above.
        for (float r = 0f; r <= 1.45f; r += 0.005f)
            Assert.NotEqual(Kind.LauncherPickup, PickupManager.Choose(infos, (_, _) => r).type);
    }

    [Fact]
    public void The_first_run_of_the_process_offers_only_coins_before_250_metres_and_later_runs_everything_from_0()
    {
        PickupManager.Prepare();
        var infos = PickupManager.pickups!;
        Assert.Equal(0f, infos[0].nextDistanceAllowed);
        for (int i = 1; i < infos.Length; i++)
            Assert.InRange(infos[i].nextDistanceAllowed, PickupManager.rangeLimits[i] * 0.5f, PickupManager.rangeLimits[i]);
        foreach (float d in new[] { 0f, 100f, 249.9f })
        {
            GameData.travelledDistance = d;
            Assert.All(infos.Skip(1), info => Assert.False(info.isEligible));
            // Drawing the maximum would reach the last eligible kind, so getting a coin proves
            // that coins are alone in the walk.
            Assert.Equal(Kind.CoinPickup, PickupManager.Choose(infos, (_, max) => max).type);
        }

        // Leftovers of a finished run, a last kind and a pickup still on the road, must be cleared
        // by Prepare or they would bar the shield in the next run.
        PickupManager.lastSpawnType = Kind.ShieldPickup;
        infos[3].onField = true;
        GameData.travelledDistance = 0f;
        PickupManager.Prepare();
        Assert.Equal(Kind.CoinPickup, PickupManager.lastSpawnType);
        // The array was read before the second Prepare, so this holds only while Prepare updates
        // the same records in place.
        Assert.All(infos.Skip(1), info => Assert.True(info.isEligible));
    }

    [Fact]
    public void A_chosen_kind_is_barred_next_time_while_on_the_road_and_for_its_range()
    {
        var infos = SecondRun();
        var shield = infos[(int)Kind.ShieldPickup];
        GameData.travelledDistance = 300f;
        PickupManager.lastSpawnType = Kind.ShieldPickup;
        // The next allowed distance counts from the present one: 300 + 1000 = 1300 m, with the
        // limit itself already allowed.
        shield.SetNextSpawnDistance();
        shield.onField = true;
        Assert.False(shield.isEligible);

        // The bars are lifted one at a time, first the last kind, then the place on the road, then
        // the distance, so each check shows the next bar at work alone.
        PickupManager.lastSpawnType = Kind.CoinPickup;
        Assert.False(shield.isEligible); // still on the road
        PickupManager.ReleasePickup((int)Kind.ShieldPickup);
        GameData.travelledDistance = 1299.9f;
        Assert.False(shield.isEligible); // 1000 m not yet covered
        GameData.travelledDistance = 1300f;
        Assert.True(shield.isEligible);
    }

    [Fact]
    public void Using_a_stored_ability_holds_its_kind_back_like_a_pickup()
    {
        var infos = SecondRun();
        GameData.travelledDistance = 40f;
        PickupManager.SetNextPickupDistance(Velkin.Game.Run.Vehicles.Vehicle.Ability.Shield);
        // The range is added to the distance at the time of use: 40 + 1000 = 1040.
        Assert.Equal(1040f, infos[(int)Kind.ShieldPickup].nextDistanceAllowed);
        PickupManager.SetNextPickupDistance(Velkin.Game.Run.Vehicles.Vehicle.Ability.Money); // no kind grants it
        Assert.All(infos.Where(i => i.type != Kind.ShieldPickup), i => Assert.Equal(0f, i.nextDistanceAllowed));
    }
}
