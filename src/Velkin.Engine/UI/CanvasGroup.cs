/*
 * Answers what the enabled groups over a transform add up to, by walking from it towards the root
 * on each query; nothing is cached, so changes show at once. CanvasWalk.Visit applies the same
 * rules from the top down, so the two must change together.
 */
namespace Velkin.Engine.UI;

/// <summary>Alpha, interactivity and raycast blocking for a whole subtree, multiplied with the groups above unless told to ignore them.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Mathf.Clamp01(value);
    }

    public bool interactable { get; set; } = true;

    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>The combined alpha of the enabled groups over <paramref name="t"/> (itself included).</summary>
    internal static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            // A disabled group is passed over whole, its ignoreParentGroups included, so the walk
            // carries on above it.
            if (g is null || !g.isActiveAndEnabled) continue;
            a *= g.alphaValue;
            // Stops only after multiplying: 0.5 under an ignoring 0.8 gives 0.4, whatever lies
            // higher.
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    internal static bool Interactable(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            // Tested before the break below, so a group that ignores its parents still applies its
            // own flag.
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    internal static bool BlocksRaycasts(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var g = p.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.isActiveAndEnabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        // Also the answer when no enabled group is found.
        return true;
    }
}
