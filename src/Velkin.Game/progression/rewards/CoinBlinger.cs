using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>
/// The coin-reward burst: a pool of coin images flies from where coins were won to the run overlay's coin
/// counter, each landing coin adding its worth to the counter's display. Raises <see cref="onFinishedBling"/>
/// once when the last coin of the bursts in flight has landed.
/// </summary>
public class CoinBlinger : Behaviour
{
    public const int MaxCoinsPerBurst = 50;
    public const int SmallBurst = 20;
    public const float SmallColumnBase = 150f;
    public const float SmallColumnGap = 25f;
    public const int PresentAwardSmall = 81;
    public const int PresentAwardMedium = 82;

    public static CoinBlinger? instance;

    /// <summary>Raised once when the coins in flight reach zero after a burst.</summary>
    public static event Action? onFinishedBling;

    /// <summary>The coin counter the coins fly to; set by the run overlay.</summary>
    public static Transform? coinCounter;

    /// <summary>A coin landed with this worth; the run overlay adds it to its counter.</summary>
    public static event Action<int>? onCoinLanded;

    /// <summary>Plays an interface sound by its number; set where the sound table lives.</summary>
    public static Action<int>? playSoundEffect;

    public AnimationCurve motionCurveA = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve motionCurveB = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float spawnRadius = 200f;
    public float coinMoveADuration = 0.3f;
    public float coinMoveBDuration = 0.66f;
    public float moveASequenceDelay = 0.004f;
    public float moveBSequenceDelay = 0.01f;
    public GameObject? blingCoin;
    public int currentReward;
    public int activeCoins;
    public int maxCoins = 101;
    public int coinIndex = -1;
    public bool blinging;
    public bool soundPlayed;
    public RectTransform? canvasRect;
    public AudioSource? soundSource;

    private readonly List<BlingCoin> coins = new();
    private readonly RandomSource scatter = RandomStreams.Fresh(RandomStream.Cosmetic);

    public IReadOnlyList<BlingCoin> pool => coins;

    /// <summary>The worth of the coins launched and not yet landed: credited by their callers, not yet on the counter.</summary>
    public int worthInFlight { get; private set; }

    protected override void Start()
    {
        instance = this;
        soundSource = GetComponent<AudioSource>();
        canvasRect = GetComponentInParent<Canvas>()?.GetComponent<RectTransform>();
        for (int i = 0; i < maxCoins; i++) AddCoin();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private BlingCoin? AddCoin()
    {
        if (blingCoin is null) return null;
        var go = Instantiate(blingCoin, transform.position, transform.rotation);
        var coin = go.GetComponent<BlingCoin>() ?? go.AddComponent<BlingCoin>();
        coin.blinger = this;
        coin.startPos = transform.position;
        go.transform.SetParent(transform, false);
        go.SetActive(false);
        coins.Add(coin);
        return coin;
    }

    /// <summary>
    /// The next idle coin in turn. Handing out a coin still in flight would drop its landing and leave
    /// <see cref="activeCoins"/> above zero for good, so a full pool grows instead.
    /// </summary>
    public BlingCoin? GetCoin()
    {
        for (int n = 0; n < coins.Count; n++)
        {
            coinIndex = (coinIndex + 1) % coins.Count;
            if (!coins[coinIndex].gameObject.activeSelf) return coins[coinIndex];
        }
        var grown = AddCoin();
        if (grown is not null) coinIndex = coins.Count - 1;
        return grown;
    }

    /// <summary>Canvas-local position of a world point.</summary>
    public Vector3 ToCanvas(Vector3 world) => canvasRect is not null ? canvasRect.InverseTransformPoint(world) : world;

    public void SpawnBling(Vector3 startPos, int amount)
    {
        gameObject.SetActive(true);
        ChoosePreset(amount);
        currentReward = amount;
        blinging = true;
        soundPlayed = false;
        int count = Math.Clamp(amount, 0, MaxCoinsPerBurst);
        for (int i = 0; i < count; i++)
        {
            if (GetCoin() is not { } coin) break;
            coin.startPos = new Vector3(startPos.X, startPos.Y, 1f);
            var spread = currentReward < SmallBurst ? new Vector2(0f, SmallColumnBase + SmallColumnGap * i) : ScatterPoint();
            coin.endPos = new Vector3(startPos.X + spread.X, startPos.Y + spread.Y, 1f);
            coin.nextMove = Time.time + (i + 1) * moveASequenceDelay;
            coin.coinValue = CoinWorth(amount, i);
            coin.bMoveDelay = moveBSequenceDelay * i;
            coin.gameObject.SetActive(true);
            activeCoins++;
            worthInFlight += coin.coinValue;
        }
    }

    /// <summary>A burst of more than 50 spreads its amount over its 50 coins, so the counter gains exactly the amount.</summary>
    public static int CoinWorth(int amount, int index) =>
        amount <= MaxCoinsPerBurst ? 1 : amount / MaxCoinsPerBurst + (index < amount % MaxCoinsPerBurst ? 1 : 0);

    private Vector2 ScatterPoint()
    {
        // A uniform point of the disc: the square root keeps the centre from crowding.
        float r = spawnRadius * MathF.Sqrt((float)scatter.NextDouble());
        float a = (float)(scatter.NextDouble() * Math.PI * 2.0);
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private void ChoosePreset(int amount)
    {
        if (amount < SmallBurst)
        {
            (coinMoveADuration, coinMoveBDuration, moveASequenceDelay, moveBSequenceDelay) = (0.25f, 0.5f, 0.1f, 0.15f);
            return;
        }
        coinMoveADuration = 0.3f;
        moveASequenceDelay = 0.004f;
        switch (amount)
        {
            case 20: (coinMoveBDuration, moveBSequenceDelay) = (1.155f, 0.024f); break;
            case 25: (coinMoveBDuration, moveBSequenceDelay) = (1.155f, 0.022f); break;
            case 50 or 75 or 100: (coinMoveBDuration, moveBSequenceDelay) = (0.99f, 0.007f); break;
        }
    }

    /// <summary>Called by a coin as it lands.</summary>
    internal void CoinLanded(BlingCoin coin)
    {
        PlayLandingSound();
        worthInFlight -= coin.coinValue;
        onCoinLanded?.Invoke(coin.coinValue);
        activeCoins--;
        coin.gameObject.SetActive(false);
    }

    private void PlayLandingSound()
    {
        if (soundSource is null) return;
        if (currentReward < SmallBurst)
        {
            playSoundEffect?.Invoke(PresentAwardSmall);
            return;
        }
        if (soundPlayed) return;
        soundSource.Play();
        soundPlayed = true;
    }

    protected override void Update()
    {
        if (!blinging || activeCoins != 0) return;
        blinging = false;
        onFinishedBling?.Invoke();
    }

    static CoinBlinger() => ProcessState.Register(typeof(CoinBlinger), ResetStatics);

    private static void ResetStatics()
    {
        coinCounter = null;
        instance = null;
        onCoinLanded = null;
        onFinishedBling = null;
        playSoundEffect = null;
    }
}
