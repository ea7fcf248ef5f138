using Velkin.Game.Base;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// A one-off power the driver carries into the crash. One inactive object per effect is made with the game scene;
/// activating it starts the effect on the player's thrown driver.
/// </summary>
public partial class CrashEffect : ContactBehaviour
{
    /// <summary>The loaded effect objects by effect value; entry 0 stays empty.</summary>
    public static GameObject?[] crashEffectInstances = new GameObject?[5];

    /// <summary>Raised when an effect fires: the run display shows its timer panel.</summary>
    public static event Action? onShowTimer;

    /// <summary>Raised with the effect's duration when its countdown starts.</summary>
    public static event Action<float>? onTimerStarted;

    public Sprite? icon;

    /// <summary>Translation key of the line shown when the effect is picked up.</summary>
    public string pickupMessage = "";

    public float duration;
    public Driver? driver;
    public bool bGhost;

    /// <summary>Makes one inactive instance of each effect from its resource.</summary>
    public static void LoadInstances()
    {
        crashEffectInstances = new GameObject?[Enum.GetValues<Effect>().Length];
        for (var e = Effect.HamsterBall; e <= Effect.BombBoost; e++)
        {
            // A missing resource leaves its effect unusable; the others still load.
            if (Resources.Load<GameObject>(ContentPaths.CostumeEffectsFolder + "/" + e) is not { } template) continue;
            var made = Instantiate(template);
            made.SetActive(false);
            crashEffectInstances[(int)e] = made;
        }
    }

    /// <summary>Starts an effect on the thrown driver.</summary>
    public static void Activate(Effect effect) => GetEffectData(effect)?.Initialize();

    /// <summary>The loaded component of an effect (icon, message, duration), or null.</summary>
    public static CrashEffect? GetEffectData(Effect effect)
    {
        int i = (int)effect;
        if (i <= 0 || i >= crashEffectInstances.Length || crashEffectInstances[i] is not { } go || !go) return null;
        return go.GetComponent<CrashEffect>();
    }

    protected override void Awake()
    {
        if (driver is null) Bind();
    }

    /// <summary>Takes the player's driver and the effect's own references.</summary>
    protected virtual void Bind()
    {
        driver = GameManager.instance?.playerVehicle?.myDriver;
        bGhost = driver is { } d && d && d.bGhost;
    }

    public void Initialize()
    {
        // The title screen may have changed the driver since the scene made this effect.
        var current = GameManager.instance?.playerVehicle?.myDriver;
        if (current is not null && !ReferenceEquals(current, driver)) Bind();
        gameObject.SetActive(true);
        onShowTimer?.Invoke();
        TriggerEffect();
    }

    public void ActivateUI() => onTimerStarted?.Invoke(duration);

    public virtual void TriggerEffect() { }

    static CrashEffect() => ProcessState.Register(typeof(CrashEffect), ResetStatics);

    private static void ResetStatics()
    {
        crashEffectInstances = new GameObject?[5];
        onShowTimer = null;
        onTimerStarted = null;
    }
}
