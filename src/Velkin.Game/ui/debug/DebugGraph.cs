/*
 * Keeps one overlay object reachable through GetInstance, which creates it on demand; Awake and
 * OnDestroy maintain the shared reference.
 */
using Velkin.Game.Base;

namespace Velkin.Game.UI;

/// <summary>A self-creating graph overlay whose data input is empty; drawing it is left out.</summary>
public class DebugGraph : Behaviour
{
    private static DebugGraph? instance;

    public float shadowOffset = 1f;
    public float SHADE_SCALE = 5f;

    public static DebugGraph GetInstance()
    {
        // A destroyed overlay fails the second test and is replaced. The return relies on Awake
        // running within AddComponent, since that is what sets instance.
        if (instance is not { } live || !live) new GameObject("DebugGraph").AddComponent<DebugGraph>();
        return instance!;
    }

    public static void AddData(float sample, int dataSet) { }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // The comparison keeps an older overlay's end from clearing the reference to a newer one.
        if (instance == this) instance = null;
    }

    static DebugGraph() => ProcessState.Register(typeof(DebugGraph), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
