/*
 * Shows one child object per crash effect in turn and hands the driver the one picked. Start fills
 * the effects array and takes the first index from the seed hook, or from PickupManager.source
 * when no hook is set. Update pulses the display and calls CycleSelection when selectionDuration
 * has passed; OnCollected passes the chosen child's name to the driver, with static hooks to
 * dictate or record the choice.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Run.Pickups;

/// <summary>Cycles the four crash effects on display and gives the driver the one shown when collected.</summary>
public class CrashEffectPickup : Pickup
{
    /// <summary>
    /// The hook writes straight into selectionIndex, so it must leave a value from 0 to range - 1:
    /// CycleSelection indexes the array with it unchecked.
    /// </summary>
    public delegate void HandleGetSeedForCrashEffectPickup(ref int seed, int range);
    public delegate int HandleGetReplayCrashEffect();
    public delegate void HandleSetReplayCrashEffect(int id);

    public AnimationCurve effectPulse = AnimationCurve.Constant(0f, 1f, 1f);
    public float selectionDuration = 2f;
    public int selectionIndex;
    public float selectionTimestamp;
    public Transform? effectRoot;
    public GameObject[]? effects;

    public static HandleGetSeedForCrashEffectPickup? onHandleGetSeedForCrashEffectPickup;
    public static HandleGetReplayCrashEffect? onHandleGetReplayCrashEffect;
    public static HandleSetReplayCrashEffect? onHandleSetReplayCrashEffect;

    public const string BaseName = "Base";

    protected override void Awake()
    {
        base.Awake();
        effectRoot = transform.Find(BaseName);
    }

    protected override void Start()
    {
        SetProjectCrashEffects();
        int count = effects!.Length;
        if (onHandleGetSeedForCrashEffectPickup is { } seedHook) seedHook(ref selectionIndex, count);
        else selectionIndex = PickupManager.source.Next(0, count);
    }

    protected override void OnEnable()
    {
        if (effects is null) SetProjectCrashEffects();
    }

    public void SetProjectCrashEffects()
    {
        var root = effectRoot ?? transform;
        var list = new List<GameObject>();
        // Enum order fixes the indices: 0 is HamsterBall, 3 is BombBoost. A missing child throws
        // rather than shifting the later entries.
        for (var e = CrashEffect.Effect.HamsterBall; e <= CrashEffect.Effect.BombBoost; e++)
            list.Add(root.Find(e.ToString())?.gameObject ?? throw new InvalidOperationException($"crash-effect pickup lacks \"{e}\""));
        effects = list.ToArray();
    }

    protected override void Update()
    {
        base.Update();
        if (!gameObject.activeSelf) return;
        float t = (Time.time - selectionTimestamp) / selectionDuration;
        if (effectRoot is not null) effectRoot.localScale = Vector3.One * effectPulse.Evaluate(t);
        if (t >= 1f) CycleSelection();
    }

    public void CycleSelection()
    {
        if (effects is not { Length: > 0 } list) return;
        list[selectionIndex].SetActive(false);
        selectionIndex = selectionIndex + 1 >= list.Length ? 0 : selectionIndex + 1;
        list[selectionIndex].SetActive(true);
        // Restarting from now drops any overshoot: after a switch at 2.03 s the next is due at
        // 4.03 s.
        selectionTimestamp = Time.time;
    }

    public override void OnCollected(Collider other)
    {
        int a = selectionIndex;
        // A result of -1 means no effect is dictated. An index outside the array gives the driver
        // nothing, yet base.OnCollected still runs.
        if (onHandleGetReplayCrashEffect?.Invoke() is { } dictated && dictated != -1) a = dictated;
        onHandleSetReplayCrashEffect?.Invoke(selectionIndex);
        var vehicle = PickupManager.PlayerVehicle();
        bool activateNow = vehicle is { crashed: true } && other.gameObject.layer == driverLayer;
        // The child's name is the Effect member's name, so index 2 gives "RocketPack".
        if (effects is { } list && a >= 0 && a < list.Length) vehicle?.myDriver?.AddCrashEffect(list[a].name, activateNow);
        base.OnCollected(other);
    }

    static CrashEffectPickup() => ProcessState.Register(typeof(CrashEffectPickup), ResetStatics);

    private static void ResetStatics()
    {
        onHandleGetReplayCrashEffect = null;
        onHandleGetSeedForCrashEffectPickup = null;
        onHandleSetReplayCrashEffect = null;
    }
}
