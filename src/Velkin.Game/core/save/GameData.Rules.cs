namespace Velkin.Game.Core;

/// <summary>The static queries and setters through which the game reads and changes progress. None of them saves.</summary>
public sealed partial class GameData
{
    private static GameData cur => current ?? throw new InvalidOperationException("GameData: no save record is loaded");

    private static bool GetBit(byte[] bits, int index)
    {
        CheckIndex(index);
        return (bits[index / 8] & (1 << (index % 8))) != 0;
    }

    private static void SetBit(byte[] bits, int index)
    {
        CheckIndex(index);
        bits[index / 8] |= (byte)(1 << (index % 8));
    }

    private static bool InBitSet(int index) => index >= 0 && index < 128;

    private static void CheckIndex(int index)
    {
        if (index < 0 || index >= 128) throw new ArgumentOutOfRangeException(nameof(index), $"GameData: bit index {index} is outside 0..127");
    }

    private static bool AnyBit(byte[] bits) => bits.Any(b => b != 0);

    // Flags
    public static bool GetFlag(GameFlag flag) => (cur.flags & (uint)flag) == (uint)flag;
    public static void SetFlag(GameFlag flag) => cur.flags |= (uint)flag;
    public static void ClearFlag(GameFlag flag) => cur.flags &= ~(uint)flag;

    public static void SetFlag(GameFlag flag, bool state)
    {
        if (state) SetFlag(flag);
        else ClearFlag(flag);
    }

    public static bool GetUnlockedFirstCostumeOrVehicle() => GetFlag(GameFlag.unlockedFirstCostumeOrVehicle);
    public static void SetUnlockedFirstCostumeOrVehicle(bool state) => SetFlag(GameFlag.unlockedFirstCostumeOrVehicle, state);

    // Driver and costumes
    public static void SetDriver(int index) => cur.driverIndex = index;

    /// <summary>The chosen driver, first put back to the default when a damaged file left it outside the drivers.</summary>
    public static int GetDriver()
    {
        if (cur.driverIndex < 0 || cur.driverIndex >= DRIVER_COUNT) cur.driverIndex = DEFAULT_DRIVER;
        return cur.driverIndex;
    }

    public static void SetCostumeUnlocked(int index) => SetBit(cur.costumesUnlocked, index);
    public static bool GetCostumeUnlocked(int index) => GetBit(cur.costumesUnlocked, index);
    public static bool GetCostumePurchased(int index) => GetBit(costumesIAP, index);
    public static void SetCostumePromo(int index) => costumePromo = index;
    public static int GetCostumePromo() => costumePromo;
    public static bool IsCostumeFree(int index) => index == costumePromo || index == QUIB_COSTUME;
    public static bool GetCostumeAvailable(int index) => GetCostumeUnlocked(index) || GetCostumePurchased(index) || IsCostumeFree(index);
    public static void SetCostume(int driver, int index) => cur.costumeIndex[driver] = index;

    /// <summary>The driver's costume, first put back to the driver's default when it is no longer available.</summary>
    public static int GetCostume(int driver)
    {
        // A choice read from a damaged file may lie outside the bit set: repair it like any unavailable one.
        if (!InBitSet(cur.costumeIndex[driver]) || !GetCostumeAvailable(cur.costumeIndex[driver]))
            cur.costumeIndex[driver] = driver == 0 ? DEFAULT_COSTUME_BROB : DEFAULT_COSTUME_ZEELA;
        return cur.costumeIndex[driver];
    }

    public static bool HasInAppPurchasedAnyCostume() => AnyBit(costumesIAP);

    // Vehicles
    public static void SetVehicleUnlocked(int index) => SetBit(cur.vehiclesUnlocked, index);
    public static bool GetVehicleUnlocked(int index) => GetBit(cur.vehiclesUnlocked, index);
    public static bool GetVehiclePurchased(int index) => GetBit(vehiclesIAP, index);
    public static void SetVehiclePromo(int index) => vehiclePromo = index;
    public static int GetVehiclePromo() => vehiclePromo;
    public static bool IsVehicleFree(int index) => index == vehiclePromo;
    public static bool GetVehicleAvailable(int index) => GetVehicleUnlocked(index) || GetVehiclePurchased(index) || IsVehicleFree(index);
    public static void SetVehicle(int index) => cur.vehicleIndex = index;

    public static int GetPrimaryVehicle()
    {
        if (!InBitSet(cur.vehicleIndex) || !GetVehicleAvailable(cur.vehicleIndex)) cur.vehicleIndex = DEFAULT_VEHICLE;
        return cur.vehicleIndex;
    }

    /// <summary>The vehicle to drive: the trial vehicle during a trial, else the chosen one.</summary>
    public static int GetVehicle()
    {
        RepairTrialVehicle();
        return IsTrial() ? cur.trialVehicleIndex : GetPrimaryVehicle();
    }

    // A trial vehicle read from a damaged file may lie outside the bit set: the trial is then dropped.
    private static void RepairTrialVehicle()
    {
        var c = cur;
        if (!InBitSet(c.trialVehicleIndex) && (c.trialVehicleIndex != -1 || c.trialRunsRemaining > 0))
        {
            c.trialVehicleIndex = -1;
            c.trialRunsRemaining = 0;
        }
    }

    public static bool HasInAppPurchasedAnyVehicle() => AnyBit(vehiclesIAP);
    public static bool HasInAppPurchasedAnything() => HasInAppPurchasedAnyVehicle() || HasInAppPurchasedAnyCostume();

    // Vehicle trials
    public static bool IsTrial() => cur.trialRunsRemaining > 0;
    public static bool IsTrialAvailable() => cur.trialOfferRunsTilNext <= 0;

    public static void ActivateTrial(int index)
    {
        var c = cur;
        c.trialsUsed++;
        c.trialOfferRunsTilNext = TRIAL_OFFER_INTERVAL;
        c.trialRunsRemaining = TRIAL_RUNS;
        c.trialVehicleIndex = index;
    }

    public static void RejectTrial() => cur.trialOfferRunsTilNext = TRIAL_OFFER_INTERVAL;

    public static void CancelTrial()
    {
        cur.trialVehicleIndex = -1;
        cur.trialRunsRemaining = 0;
    }

    public static void ClearTrialVehicle() => cur.trialVehicleIndex = -1;

    public static bool IsTrialComplete()
    {
        RepairTrialVehicle();
        return !IsTrial() && cur.trialVehicleIndex >= 0;
    }

    public static int GetTrialVehicle()
    {
        RepairTrialVehicle();
        return cur.trialVehicleIndex;
    }

    // Coins
    public static int GetCoinValue() => piggybankOwned ? 2 : 1;
    /// <summary>
    /// A coin the run picks up. Once the run is merged, a coin the wreck or the thrown driver still meets goes into
    /// the record itself, since the coin counter shows it: true then, and the caller saves the record.
    /// </summary>
    public static bool AddCollectedCoin()
    {
        if (runBooks != RunBooks.Merged)
        {
            coinsCollected += GetCoinValue();
            return false;
        }
        cur.coinsCollectedTotal += GetCoinValue();
        return true;
    }
    public static void AddCoinsByAd(int count) => cur.coinsByAd += count;
    public static void AddPresentCoins(int count) => cur.coinsByPresent += count;
    public static void AddMissionCoins(int count) => cur.coinsByMission += count;
    public static void AddCoinsByCoinsForCars(int count) => cur.coinsfromcarsforcoins += count;
    public static void SpendCoinsOnPrize(int count) => cur.coinsSpentPrizes += count;
    public static void SpendCoinsOnProduct(int count) => cur.coinsSpentProducts += count;

    public static int GetTotalCoinCount()
    {
        var c = cur;
        return coinsCollected + c.coinsCollectedTotal + c.coinsByAd + c.coinsByPresent + c.coinsByMission + coinsFromIAP
            + c.coinsfromcarsforcoins - c.coinsSpentPrizes - c.coinsSpentProducts;
    }

    public static int GetCoinEarnTotal()
    {
        var c = cur;
        return c.coinsCollectedTotal + c.coinsByAd + c.coinsByPresent + c.coinsByMission;
    }

    // Prizes and presents
    public static void AddPrizeCollected() => cur.prizesCollected++;
    public static int GetFirstPrizeCost() => cur.firstPrizeCost;
    public static int GetSubsequentPrizeCost() => cur.subsequentPrizeCost;
    public static int GetFirstPresentValue() => cur.firstPresentValue;
    public static int GetSubsequentPresentValue() => cur.subsequentPresentValue;
    public static int GetBestDistanceReward() => cur.bestDistanceReward;

    public static void SetPresentCollected()
    {
        cur.presentLastAwardedTime = utcNow();
        cur.presentsCollected++;
    }

    /// <summary>Zero before the first present; afterwards the time left of the six hours, negative when overdue.</summary>
    public static TimeSpan TimeToNextPresent()
    {
        if (cur.presentsCollected == 0) return TimeSpan.Zero;
        // Difference first: a saved time near the calendar's end cannot take six more hours.
        return cur.presentLastAwardedTime - utcNow() + TimeSpan.FromHours(PRESENT_INTERVAL_HOURS);
    }

    public static int GetPresentsCollected() => cur.presentsCollected;

    public static void SetPresentForSeasonCollected()
    {
        cur.presentForSeasonLastAwardedTime = utcNow();
        cur.presentsForSeasonCollected++;
    }

    /// <summary>One seasonal gift per local calendar day.</summary>
    public static bool EligibleForPresentForSeason()
    {
        if (cur.presentsForSeasonCollected == 0) return true;
        var localNow = TimeZoneInfo.ConvertTimeFromUtc(utcNow(), localZone);
        var localMidnight = DateTime.SpecifyKind(localNow.Date, DateTimeKind.Unspecified);
        var midnightUtc = TimeZoneInfo.ConvertTimeToUtc(localMidnight, localZone);
        return cur.presentForSeasonLastAwardedTime < midnightUtc;
    }

    public static int GetPresentsForSeasonCollected() => cur.presentsForSeasonCollected;

    // Run statistics
    /// <summary>
    /// Opens the books of the run that starts: its figures are merged into the record at most once. A merged run's
    /// books stay closed until the run is left, so a second start of the same run cannot reopen them.
    /// </summary>
    public static void BeginRun()
    {
        if (runBooks == RunBooks.None) runBooks = RunBooks.Open;
    }

    /// <summary>True from the merge of the run until it is left: the run measures nothing more, and a coin is the record's.</summary>
    public static bool IsRunMerged() => runBooks == RunBooks.Merged;

    /// <summary>
    /// Clears the run's figures. A merged run's books stay closed, so a coin the wreck or the thrown driver meets
    /// on the game-over screen still reaches the record; a run left unmerged by now (watched) is dropped.
    /// </summary>
    public static void ResetSessionStats()
    {
        travelledDistance = thrownDistance = thrownHeight = 0f;
        carFlips = treesHit = coinsCollected = 0;
        if (runBooks != RunBooks.Merged) runBooks = RunBooks.None;
    }

    /// <summary>The run is left with its scene: its figures go (those of one abandoned while driven with them), and the next run opens its own books.</summary>
    public static void LeaveRun()
    {
        ResetSessionStats();
        runBooks = RunBooks.None;
    }

    /// <summary>
    /// Merges the open run into the record and closes its books; false, changing nothing, when no run is open, so
    /// a run is never counted twice whichever ways out of it ask.
    /// </summary>
    public static bool ApplySessionStats()
    {
        if (runBooks != RunBooks.Open) return false;
        runBooks = RunBooks.Merged;
        var c = cur;
        c.travelledDistanceMax = MathF.Max(c.travelledDistanceMax, travelledDistance);
        c.travelledDistanceTotal += travelledDistance;
        c.thrownDistanceMax = MathF.Max(c.thrownDistanceMax, thrownDistance);
        c.thrownDistanceTotal += thrownDistance;
        c.thrownHeightMax = MathF.Max(c.thrownHeightMax, thrownHeight);
        c.carFlipsMax = Math.Max(c.carFlipsMax, carFlips);
        c.carFlipsTotal += carFlips;
        c.treesHitTotal += treesHit;
        c.coinsCollectedTotal += coinsCollected;
        coinsCollected = 0;
        if (IsTrial()) c.trialRunsRemaining--;
        else c.trialOfferRunsTilNext--;
        return true;
    }

    public static float GetTravelledDistanceMax() => cur.travelledDistanceMax;
    public static float GetTravelledDistanceTotal() => cur.travelledDistanceTotal;
    public static float GetThrownDistanceMax() => cur.thrownDistanceMax;
    public static float GetThrownDistanceTotal() => cur.thrownDistanceTotal;
    public static float GetThrownHeightMax() => cur.thrownHeightMax;
    public static int GetCarFlipsMax() => cur.carFlipsMax;
    public static int GetCarFlipsTotal() => cur.carFlipsTotal;
    public static int GetTreesHitTotal() => cur.treesHitTotal;

    /// <summary>Progress towards each achievement, clamped to 0..1, then one report of them all.</summary>
    public static void ApplyAchievements()
    {
        var c = cur;
        float earned = GetCoinEarnTotal();
        (string id, float progress)[] table =
        {
            ("distancebronze", c.travelledDistanceTotal / 500f),
            ("distancesilver", c.travelledDistanceTotal / 5000f),
            ("distancegold", c.travelledDistanceTotal / 50000f),
            ("flybronze", c.thrownDistanceTotal / 100f),
            ("flysilver", c.thrownDistanceTotal / 1000f),
            ("flygold", c.thrownDistanceTotal / 10000f),
            ("coinbronze", earned / 500f),
            ("coinsilver", earned / 1500f),
            ("coingold", earned / 5000f),
        };
        achievementsReported?.Invoke(table.Select(static t => (t.id, Mathf.Clamp01(t.progress))).ToArray());
    }

    // Bought products
    public static bool IsConsumable(string productId) => false;

    public static void ApplyConsumable(string productId, long quantity) { }

    public static void ApplyNonConsumable(string productId) => ApplyNonConsumable(productId, new HashSet<string>());

    // The visited set stops a pack that lists itself (or a pack cycle) from recursing forever.
    private static void ApplyNonConsumable(string productId, HashSet<string> visited)
    {
        if (!visited.Add(productId)) return;
        var (vehicle, vehicleBonus) = products.Vehicle(productId);
        if (vehicle >= 0 && vehicle < 128 && !GetBit(vehiclesIAP, vehicle))
        {
            SetBit(vehiclesIAP, vehicle);
            if (vehicle == PIGGYBANK_VEHICLE) piggybankOwned = true;
            if (vehicleBonus > 0) coinsFromIAP += vehicleBonus;
        }
        var (costume, costumeBonus) = products.Costume(productId);
        if (costume >= 0 && costume < 128 && !GetBit(costumesIAP, costume))
        {
            SetBit(costumesIAP, costume);
            if (costumeBonus > 0) coinsFromIAP += costumeBonus;
        }
        if (products.PackContents(productId) is { } contents)
            foreach (var id in contents)
                if (id is not null) ApplyNonConsumable(id, visited);
    }
}
