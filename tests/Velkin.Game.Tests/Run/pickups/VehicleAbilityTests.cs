/*
 * Checks how long abilities run, how armour points add up and how stored abilities are kept and
 * used, all through the player vehicle's ability manager. Most tests load the game scene with
 * Abilities, activate something and step frames with RunUntilOff until it ends. Status events are
 * gathered in one list for the whole test, so the tests can check their number and order as well
 * as the final state.
 */
using Ability = Velkin.Game.Run.Vehicles.Vehicle.Ability;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;

namespace Velkin.Game.Tests.Run;

/// <summary>Ability timers, armour points and stored abilities on the player's vehicle in the game scene.</summary>
public sealed class VehicleAbilityTests : RunFixture
{
    /// <summary>
    /// Status changes in the order they were raised, for all abilities, so the tests filter by
    /// ability when they compare.
    /// </summary>
    private readonly List<(Ability, bool)> heard = [];

    public VehicleAbilityTests()
    {
        // The event is static and outlives the scene, so Dispose must remove this handler or later
        // tests would still feed this list.
        VehicleAbilityManager.onPickupStatusChanged += Hear;
    }

    public override void Dispose()
    {
        VehicleAbilityManager.onPickupStatusChanged -= Hear;
        base.Dispose();
    }

    private void Hear(Ability a, bool on) => heard.Add((a, on));

    private static VehicleAbilityManager Abilities() => LoadGameScene().playerVehicle!.abilityManager!;

    /// <summary>Frames until <paramref name="ability"/> ends; the seconds of game time (or real time) it ran.</summary>
    private static float RunUntilOff(VehicleAbilityManager abilities, Ability ability)
    {
        // Adds the step given to each frame, not scaled game time. The 60 s limit stops an ability
        // that never ends from hanging the test; the caller's range check then fails.
        float ran = 0f;
        while (abilities.IsAbilityActive(ability) && ran < 60f)
        {
            Runtime.Frame(Step);
            ran += Step;
        }
        return ran;
    }

    [Theory]
    [InlineData(Ability.Missiles, 15f, 1f)]
    [InlineData(Ability.Shield, 15f, 1f)]
    [InlineData(Ability.LMG, 10f, 1f)]
    // The hourglass counts real seconds, however slow the game runs.
    [InlineData(Ability.Hourglass, 12f, 0.5f)]
    public void A_timed_ability_runs_its_duration_and_ends_once(Ability ability, float seconds, float timeScale)
    {
        var abilities = Abilities();
        abilities.ActivateAbility(ability);
        // At a scale of 0.5, 12 s of frame steps are only 6 s of game time, so an hourglass
        // counting game time would run for 24 s and miss the range.
        Time.timeScale = timeScale;
        float ran = RunUntilOff(abilities, ability);
        Assert.InRange(ran, seconds, seconds + 3 * Step);
        Assert.Equal([(ability, true), (ability, false)], heard.Where(h => h.Item1 == ability));
    }

    [Fact]
    public void A_second_shield_while_one_runs_restarts_it_silently()
    {
        var abilities = Abilities();
        abilities.ActivateAbility(Ability.Shield);
        // Uses up part of the first shield; if the second pickup did not restart the timer, the
        // time measured below would fall short of 15 s by these 300 steps.
        for (int i = 0; i < 300; i++) Runtime.Frame(Step);
        abilities.ActivateAbility(Ability.Shield);
        Assert.Single(heard, (Ability.Shield, true));
        Assert.InRange(RunUntilOff(abilities, Ability.Shield), 15f, 15f + 3 * Step);
    }

    /// <summary>
    /// A pickup gives one point, or two when doubled, and the total stops at three: 2 + 2 gives 3,
    /// and 3 + 1 stays 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 2, 3)]
    [InlineData(true, 0, 2)]
    [InlineData(true, 2, 3)]
    [InlineData(false, 3, 3)]
    public void An_armour_pickup_adds_its_points_up_to_three(bool doubled, int before, int after)
    {
        var abilities = Abilities();
        var armour = (VehicleAbilityManager.ArmorAbility)abilities.GetAbility((int)Ability.Armor);
        if (doubled) armour.DoublePower();
        if (before > 0) abilities.ActivateAbility(Ability.Armor, before);
        abilities.ActivateAbility(Ability.Armor);
        Assert.Equal(after, abilities.GetCurrentArmorPoints());
    }

    [Fact]
    public void Three_hits_take_armour_from_three_to_nothing_and_give_the_props_back_once()
    {
        var abilities = Abilities();
        abilities.ActivateAbility(Ability.Armor, 3);
        Assert.False(GameManager.GetPropCollisionsEnabled());
        // The fourth call finds no armour left and must raise no event, so only three are heard.
        for (int i = 0; i < 4; i++) abilities.DeactivateAbility(Ability.Armor);
        Assert.Equal(0, abilities.GetCurrentArmorPoints());
        Assert.False(abilities.IsAbilityActive(Ability.Armor));
        Assert.Equal(3, heard.Count(h => h == (Ability.Armor, false)));
        Assert.True(GameManager.GetPropCollisionsEnabled());
    }

    [Fact]
    public void A_doubled_ability_stays_doubled_after_it_ends_and_a_stored_one_is_not_doubled_again()
    {
        var abilities = Abilities();
        var shield = abilities.GetAbility((int)Ability.Shield);
        shield.DoublePower();
        abilities.ActivateAbility(Ability.Shield);
        RunUntilOff(abilities, Ability.Shield);
        Assert.True(shield.HasDoublePower());
        // Doubling turns the 15 s shield into 30 s, and the first run does not use the doubling
        // up.
        Assert.Equal(30f, abilities.GetAbilityDuration(Ability.Shield));

        abilities.StoreAbility((int)Ability.Shield, abilities.GetAbilityDuration(Ability.Shield));
        Assert.Equal(1f, abilities.GetNormalizedTimeRemaining(Ability.Shield));
        Assert.False(abilities.UseStoredAbilities()); // the run has not started
        GameManager.gameStarted = true;
        Assert.True(abilities.UseStoredAbilities());
        Assert.False(abilities.HasStoredAbility(Ability.Shield));
        // The stored 30 s already include the doubling; applied a second time it would give 60 s,
        // far outside this range.
        Assert.InRange(RunUntilOff(abilities, Ability.Shield), 30f, 30f + 3 * Step);
    }

    [Fact]
    public void An_advertising_reward_is_stored_at_the_next_run_start_and_cleared()
    {
        // Set before the scene is loaded: the remaining durations are static, so they wait for the
        // run start, which moves them into the vehicle's store and leaves zero.
        VehicleAbilityManager.SetAdDuration(Ability.Missiles, 20f);
        var gm = LoadGameScene();
        gm.StartGameIntro();
        var abilities = gm.playerVehicle!.abilityManager!;
        Assert.True(abilities.HasStoredAbility(Ability.Missiles));
        Assert.Equal(20f, abilities.storedAbilityDuration[(int)Ability.Missiles]);
        Assert.Equal(0f, VehicleAbilityManager.adDurationsRemaining[(int)Ability.Missiles]);
    }
}
