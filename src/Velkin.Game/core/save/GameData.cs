using Velkin.Game.Base;
namespace Velkin.Game.Core;

/// <summary>
/// The player's save record: coins, unlocks, choices, presents, prizes, trials, statistics and best
/// distances. One current record per process in <see cref="current"/>, reached through static operations.
/// </summary>
public sealed partial class GameData
{
    public enum GameFlag : uint
    {
        unlockedFirstCostumeOrVehicle = 1,
    }

    /// <summary>The current run's books: none, open while it is played, merged once it is in the record.</summary>
    public enum RunBooks
    {
        None,
        Open,
        Merged,
    }

    public const int DEFAULT_DRIVER = 0;
    public const int DRIVER_COUNT = 2;
    public const int DEFAULT_COSTUME_BROB = 0;
    public const int DEFAULT_COSTUME_ZEELA = 1;
    public const int COSTUME_BYTES = 16;
    public const int DEFAULT_VEHICLE = 0;
    public const int VEHICLE_BYTES = 16;
    public const double PRESENT_INTERVAL_HOURS = 6.0;
    public const int TRIAL_OFFER_INTERVAL_INITIAL = 10;
    public const int TRIAL_OFFER_INTERVAL = 25;
    public const int TRIAL_RUNS = 3;
    public const int PIGGYBANK_VEHICLE = 43;
    public const int QUIB_COSTUME = 39;
    public const int CHRISTMAS_VEHICLE = 44;
    public const int SANTA_COSTUME_M = 61;
    public const int SANTA_COSTUME_F = 62;
    public const uint MAGIC_NONCE = 0x3C9B5E24;
    public const ushort VERSION_MAJOR = 0;
    public const ushort VERSION_MINOR = 12;

    public uint flags;
    public int prizesCollected;
    public int presentsCollected;
    public DateTime presentLastAwardedTime;
    public int presentsForSeasonCollected;
    public DateTime presentForSeasonLastAwardedTime;
    public int trialsUsed;
    public int trialOfferRunsTilNext = TRIAL_OFFER_INTERVAL_INITIAL;
    public int trialRunsRemaining;
    public int trialVehicleIndex = -1;
    public int coinsSpentPrizes;
    public int coinsSpentProducts;
    public int coinsCollectedTotal;
    public int coinsByAd;
    public int coinsByPresent;
    public int coinsByMission;
    public int coinsfromcarsforcoins;
    public int driverIndex = DEFAULT_DRIVER;
    public int vehicleIndex = DEFAULT_VEHICLE;
    public byte[] vehiclesUnlocked = new byte[VEHICLE_BYTES];
    public int[] costumeIndex = { DEFAULT_COSTUME_BROB, DEFAULT_COSTUME_ZEELA };
    public byte[] costumesUnlocked = new byte[COSTUME_BYTES];
    public float travelledDistanceMax;
    public float travelledDistanceTotal;
    public float thrownDistanceMax;
    public float thrownDistanceTotal;
    public float thrownHeightMax;
    public int carFlipsMax;
    public int carFlipsTotal;
    public int treesHitTotal;

    // Fixed values: from record creation, never saved.
    public readonly int firstPrizeCost = 50;
    public readonly int subsequentPrizeCost = 25;
    public readonly int firstPresentValue = 25;
    public readonly int subsequentPresentValue = 15;
    public readonly int bestDistanceReward = 10;

    public static GameData? current;
    public static bool newSaveGame;
    public static byte[] costumesIAP = new byte[COSTUME_BYTES];
    public static byte[] vehiclesIAP = new byte[VEHICLE_BYTES];
    public static bool piggybankOwned;
    public static int coinsFromIAP;
    public static int vehiclePromo = -1;
    public static int costumePromo = -1;
    public static float travelledDistance;
    public static float thrownDistance;
    public static float thrownHeight;
    public static int carFlips;
    public static int treesHit;
    public static int coinsCollected;
    public static RunBooks runBooks { get; private set; }
    public static string? androidSavePath;

    /// <summary>What bought products unlock; the application wires the catalogues and packs (none until then).</summary>
    public static IProductCatalogue products { get; set; } = new NoProducts();

    /// <summary>Achievement progress (id, 0..1) from <see cref="ApplyAchievements"/>, for the games service to take.</summary>
    public static event Action<IReadOnlyList<(string id, float progress)>>? achievementsReported;

    private sealed class NoProducts : IProductCatalogue
    {
        public (int index, int bonusCoins) Vehicle(string productId) => (-1, 0);
        public (int index, int bonusCoins) Costume(string productId) => (-1, 0);
        public IReadOnlyList<string?>? PackContents(string productId) => null;
        public string? VehicleId(int index) => null;
        public string? CostumeId(int index) => null;
    }

    /// <summary>Raised at the end of every <see cref="Load"/>, after <see cref="current"/> is set.</summary>
    public static event Action? gameLoaded;

    /// <summary>The clock every time rule reads: the game's wall clock, which tests replace.</summary>
    private static DateTime utcNow() => WallClock.utcNow;

    /// <summary>Converts UTC to local time for the calendar-day rule: the wall clock's zone.</summary>
    private static TimeZoneInfo localZone => WallClock.localZone;

    public GameData()
    {
        var now = utcNow();
        presentLastAwardedTime = now;
        presentForSeasonLastAwardedTime = now;
        vehiclesUnlocked[0] = 1;
        costumesUnlocked[0] = 0b11;
    }

    static GameData() => ProcessState.Register(typeof(GameData), ResetStatics);

    /// <summary>Puts the process-wide state back to how it is at start-up (for tests and a fresh session).</summary>
    public static void ResetStatics()
    {
        current = null;
        newSaveGame = false;
        costumesIAP = new byte[COSTUME_BYTES];
        vehiclesIAP = new byte[VEHICLE_BYTES];
        piggybankOwned = false;
        coinsFromIAP = 0;
        vehiclePromo = -1;
        costumePromo = -1;
        travelledDistance = thrownDistance = thrownHeight = 0f;
        carFlips = treesHit = coinsCollected = 0;
        runBooks = RunBooks.None;
        androidSavePath = null;
        gameLoaded = null;
        achievementsReported = null;
        products = new NoProducts();
    }
}
