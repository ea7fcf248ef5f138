/*
 * Previews a costume's crash effect and object trail by switching on the matching scene object and
 * switching off the others of its kind. Awake finds the objects by enum name and applies the
 * values held by then. UpdateState may be called before or after that, and bInited tells the two
 * cases apart.
 */
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// The preview panels of a costume's crash effect and object trail: child i of the scene objects
/// "CrashEffectsPreview" and "ObjectTrailPreview", and panel i of this window, belong to value i + 1.
/// </summary>
public class CostumeSpecialEffectsWindow : Behaviour
{
    public const string CrashEffectsPreviewName = "CrashEffectsPreview";
    public const string ObjectTrailPreviewName = "ObjectTrailPreview";

    public readonly List<GameObject?> CEPanels = new();
    /// <summary>
    /// Runs parallel to CEPanels: Awake adds to both in the same pass, with null for a missing
    /// object, so one index serves both.
    /// </summary>
    public readonly List<GameObject?> CEPreviews = new();
    public readonly List<GameObject?> OTPreviews = new();
    public CrashEffect.Effect lastCE = CrashEffect.Effect.None;
    public ObjectTrail.Trail lastOT = ObjectTrail.Trail.None;
    public bool bInited;

    protected override void Awake()
    {
        if (GameObject.Find(CrashEffectsPreviewName) is { } effects)
            for (int i = 0; i < effects.transform.childCount; i++)
            {
                // Children are found by name, so their order in the scene does not matter; only
                // their count sets how many values are tried.
                string name = ((CrashEffect.Effect)(i + 1)).ToString();
                CEPreviews.Add(effects.transform.Find(name)?.gameObject);
                CEPanels.Add(transform.Find(name)?.gameObject);
            }
        if (GameObject.Find(ObjectTrailPreviewName) is { } trails)
            for (int i = 0; i < trails.transform.childCount; i++)
                OTPreviews.Add(trails.transform.Find(((ObjectTrail.Trail)(i + 1)).ToString())?.gameObject);
        SetCrashEffect(lastCE);
        SetObjectTrail(lastOT);
        bInited = true;
    }

    public void SetCrashEffect(CrashEffect.Effect effect)
    {
        for (int i = 0; i < CEPanels.Count; i++)
        {
            // Value 2 switches on index 1; a value outside the list switches everything off.
            bool on = (int)effect == i + 1;
            ScreenChild.SetActive(CEPanels[i], on);
            ScreenChild.SetActive(CEPreviews[i], on);
        }
        lastCE = effect;
    }

    public void SetObjectTrail(ObjectTrail.Trail trail)
    {
        for (int i = 0; i < OTPreviews.Count; i++) ScreenChild.SetActive(OTPreviews[i], (int)trail == i + 1);
        lastOT = trail;
    }

    /// <summary>Applies changed values once the previews are found; before that only stores them.</summary>
    public void UpdateState(CrashEffect.Effect effect, ObjectTrail.Trail trail)
    {
        if (!bInited)
        {
            lastCE = effect;
            lastOT = trail;
            return;
        }
        // Unchanged values are skipped, leaving a running preview undisturbed.
        if (effect != lastCE) SetCrashEffect(effect);
        if (trail != lastOT) SetObjectTrail(trail);
    }
}
