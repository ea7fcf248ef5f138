/*
 * Checks the rules GameData applies to its current record: present timing, costume, vehicle and
 * driver choices, trials, and the merging of a run's figures into the totals. No files are
 * involved; the constructor installs a new GameData as the static current, and tests change its
 * fields directly to imitate a loaded save. Time comes from a test clock that reads the now field
 * in a zone two hours ahead of UTC, so assigning now moves the clock within a test.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class GameDataRulesTests : IDisposable
{
    private DateTime now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public GameDataRulesTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // The lambda reads the field on each call; passing a copied value would freeze the time at
        // the constructor's moment.
        TestClock.Use(() => now, TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2"));
        GameData.current = new GameData();
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    [Fact]
    public void First_present_is_due_at_once_then_every_six_hours()
    {
        // With no present collected yet there is no waiting time, whatever the stored award time
        // says.
        Assert.Equal(TimeSpan.Zero, GameData.TimeToNextPresent());
        GameData.SetPresentCollected();
        Assert.Equal(TimeSpan.FromHours(6), GameData.TimeToNextPresent());
        now = now.AddHours(6);
        Assert.Equal(TimeSpan.Zero, GameData.TimeToNextPresent());
        now = now.AddMinutes(1);
        // An overdue present gives a negative span instead of stopping at zero, so callers must
        // test for zero or less.
        Assert.True(GameData.TimeToNextPresent() < TimeSpan.Zero);
    }

    [Fact]
    public void Seasonal_gift_comes_once_per_local_calendar_day()
    {
        Assert.True(GameData.EligibleForPresentForSeason());
        now = new DateTime(2026, 12, 24, 21, 59, 0, DateTimeKind.Utc); // 23:59 local
        GameData.SetPresentForSeasonCollected();
        Assert.False(GameData.EligibleForPresentForSeason());
        // Both moments fall on 24 December in UTC and are one minute apart. The gift is due again
        // because the local date has changed, so neither the UTC date nor a 24-hour wait can be
        // the rule.
        now = new DateTime(2026, 12, 24, 22, 0, 0, DateTimeKind.Utc);  // 00:00 local, next day
        Assert.True(GameData.EligibleForPresentForSeason());
    }

    [Fact]
    public void Unavailable_choices_fall_back_to_defaults_and_promotions_count_as_available()
    {
        GameData.SetCostume(1, 9);
        // Costume 9 is locked, and each driver falls back to a default of its own: 1 for driver 1,
        // 0 for driver 0.
        Assert.Equal(1, GameData.GetCostume(1));
        GameData.SetCostume(0, 9);
        Assert.Equal(0, GameData.GetCostume(0));
        Assert.True(GameData.GetCostumeAvailable(GameData.QUIB_COSTUME));

        GameData.vehiclePromo = GameData.CHRISTMAS_VEHICLE;
        GameData.SetVehicle(44);
        Assert.Equal(44, GameData.GetPrimaryVehicle());
        // Availability is checked again on reading: once the promotion ends, the vehicle chosen
        // under it gives way to vehicle 0.
        GameData.vehiclePromo = -1;
        Assert.Equal(0, GameData.GetPrimaryVehicle());
    }

    [Fact]
    public void Session_merge_keeps_the_balance_and_counts_down_trials()
    {
        GameData.BeginRun();
        GameData.AddCollectedCoin();
        GameData.AddCollectedCoin();
        GameData.travelledDistance = 120f;
        GameData.carFlips = 3;
        // The total already includes the two coins of the running session, so merging must move
        // them into the record without changing the sum.
        int before = GameData.GetTotalCoinCount();
        GameData.ActivateTrial(12);
        // With one run left, this merge uses up the trial. It is then complete rather than active,
        // and its vehicle can still be asked for.
        GameData.current!.trialRunsRemaining = 1;

        Assert.True(GameData.ApplySessionStats());
        Assert.Equal(before, GameData.GetTotalCoinCount());
        Assert.Equal(120f, GameData.GetTravelledDistanceMax());
        Assert.Equal(3, GameData.GetCarFlipsMax());
        Assert.False(GameData.IsTrial());
        Assert.True(GameData.IsTrialComplete());
        Assert.Equal(12, GameData.GetTrialVehicle());

        // A run is merged once: asked again, started again, and after its figures' reset, the merge takes nothing; a
        // coin the wreck meets after the reset goes into the record at once, not into figures no merge will take.
        Assert.False(GameData.ApplySessionStats());
        GameData.BeginRun();
        Assert.False(GameData.ApplySessionStats());
        GameData.ResetSessionStats();
        Assert.False(GameData.ApplySessionStats());
        Assert.True(GameData.AddCollectedCoin());
        Assert.Equal(0, GameData.coinsCollected);
        before++;
        // A second merge would have made this 240.
        Assert.Equal(120f, GameData.GetTravelledDistanceTotal());
        Assert.Equal(before, GameData.GetTotalCoinCount());
        Assert.Equal(GameData.TRIAL_OFFER_INTERVAL, GameData.current.trialOfferRunsTilNext);

        // Only leaving the run lets the next one open its books.
        GameData.BeginRun();
        Assert.False(GameData.ApplySessionStats());
        GameData.LeaveRun();
        GameData.BeginRun();
        Assert.True(GameData.ApplySessionStats());
        // The run that ended the trial left the countdown at the full interval; this run, without
        // a trial, is the first to lower it.
        Assert.Equal(GameData.TRIAL_OFFER_INTERVAL - 1, GameData.current.trialOfferRunsTilNext);
    }

    [Fact]
    public void Piggy_bank_doubles_coins()
    {
        GameData.piggybankOwned = true;
        GameData.AddCollectedCoin();
        Assert.Equal(2, GameData.coinsCollected);
    }

    [Fact]
    public void Bit_indices_outside_the_set_are_a_caller_error()
    {
        // The set has 16 bytes, so valid indices run from 0 to 127. A bad index passed by code
        // throws, whereas a bad one found in a loaded record is replaced by a default.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameData.SetVehicleUnlocked(128));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameData.GetCostumeUnlocked(-1));
    }
    [Fact]
    public void A_saved_present_time_at_the_end_of_the_calendar_does_not_crash_the_countdown()
    {
        GameData.current!.presentsCollected = 1;
        GameData.current.presentLastAwardedTime = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        // Adding six hours to DateTime.MaxValue would overflow. The expected value subtracts now
        // first and adds the hours to the resulting TimeSpan, which has room for them.
        Assert.Equal(DateTime.MaxValue - now + TimeSpan.FromHours(6), GameData.TimeToNextPresent());
    }

    [Theory]
    [InlineData(0, 128, 0)]
    [InlineData(1, -1, 1)]
    [InlineData(0, int.MaxValue, 0)]
    [InlineData(1, int.MinValue, 1)]
    public void A_loaded_costume_choice_outside_the_bit_set_falls_back_to_the_default(int driver, int saved, int expected)
    {
        GameData.current!.costumeIndex[driver] = saved;
        Assert.Equal(expected, GameData.GetCostume(driver));
        // Reading also repairs the record, so the bad index is not saved again.
        Assert.Equal(expected, GameData.current.costumeIndex[driver]);
    }

    [Theory]
    [InlineData(128)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_loaded_vehicle_choice_outside_the_bit_set_falls_back_to_vehicle_0(int saved)
    {
        GameData.current!.vehicleIndex = saved;
        Assert.Equal(0, GameData.GetPrimaryVehicle());
        Assert.Equal(0, GameData.GetVehicle());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_loaded_driver_outside_the_drivers_falls_back_to_the_default(int saved)
    {
        GameData.current!.driverIndex = saved;
        Assert.Equal(GameData.DEFAULT_DRIVER, GameData.GetDriver());
        Assert.Equal(GameData.DEFAULT_DRIVER, GameData.current.driverIndex);
    }

    [Theory]
    [InlineData(128)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_loaded_trial_vehicle_outside_the_bit_set_ends_the_trial(int saved)
    {
        // Two runs are left, so the trial would be active if its vehicle were valid.
        GameData.current!.trialRunsRemaining = 2;
        GameData.current.trialVehicleIndex = saved;
        Assert.Equal(0, GameData.GetVehicle());
        Assert.False(GameData.IsTrial());
        // A trial dropped for a bad index does not count as completed, unlike one whose runs were
        // used up, and it leaves -1 as its vehicle.
        Assert.False(GameData.IsTrialComplete());
        Assert.Equal(-1, GameData.GetTrialVehicle());
    }
}
