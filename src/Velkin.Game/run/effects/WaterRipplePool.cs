/*
 * Builds its ripple copies once in Awake, all inactive under a root object of their own, and
 * CreateRipple then hands them out in turn through the static instance. No copy is created after
 * that, so the array length limits how many ripples show at once.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Run.Effects;

/// <summary>The scene's ripples on water: a fixed ring of copies, the oldest moved to each new splash.</summary>
public class WaterRipplePool : Behaviour
{
    public const string PoolName = "Ripple_Pool";

    public static WaterRipplePool? instance;

    public GameObject? ripplePrefab;
    public int numRipples = 6;
    public int rippleIndex;
    public GameObject[] ripplePool = [];

    protected override void Awake()
    {
        instance = this;
        var root = new GameObject(PoolName);
        ripplePool = new GameObject[ripplePrefab is null ? 0 : Math.Max(0, numRipples)];
        for (int i = 0; i < ripplePool.Length; i++)
        {
            var ripple = EngineObject.Instantiate(ripplePrefab!, Vector3.Zero, Quaternion.Identity, root.transform);
            ripple.SetActive(false);
            ripplePool[i] = ripple;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void CreateRipple(Vector3 pos)
    {
        if (ripplePool.Length == 0) return;
        var ripple = ripplePool[rippleIndex];
        // With six copies the index runs 0 to 5 and then returns to 0. It moves on before the
        // check below, so a destroyed copy costs one splash and does not block the ring.
        rippleIndex = (rippleIndex + 1) % ripplePool.Length;
        if (ripple is null || !ripple) return;
        ripple.transform.position = pos;
        // Restarted even while it still spreads from the previous splash.
        ripple.SetActive(false);
        ripple.SetActive(true);
    }

    static WaterRipplePool() => ProcessState.Register(typeof(WaterRipplePool), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
