using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// The trial offer: one locked, non-special vehicle shown on its own display, to drive free for a few runs.
/// The first answer counts; accepting starts the trial, declining pushes the next offer away, and either way
/// the game restarts through the bridge scene.
/// </summary>
public partial class VehicleTrialScreen
{
    public const string AcceptPath = "Accept";
    public const string DeclinePath = "Decline";
    public const string HeaderPath = "Header";
    public const string FooterPath = "Footer";
    public const string HeaderKey = "trialscreen.trialthiscar";
    public const string ExitTrigger = "OnExit";

    /// <summary>The vehicle offered, -1 for none.</summary>
    public static int trialVehicle = -1;

    /// <summary>Draws the offered vehicle among <c>n</c> candidates.</summary>
    public static Func<int, int> randomIndex = static n => RandomStreams.Of(RandomStream.Cosmetic).Range(0, n);

    public Button? accept;
    public Button? decline;
    public Text? header;
    public Text? footer;

    /// <summary>Chooses a vehicle to offer: only while more than a fifth of the catalogue is locked and not special.</summary>
    public static bool SetupTrialOffer()
    {
        trialVehicle = -1;
        if (VehicleInfoSet.instance is not { } set || !GameData.IsLoaded()) return false;
        var candidates = new List<int>();
        for (int i = 0; i < set.data.Length; i++)
            if (!GameData.GetVehicleAvailable(i) && !set.data[i].special) candidates.Add(i);
        if (candidates.Count > set.data.Length / 5)
            trialVehicle = candidates[Math.Clamp(randomIndex(candidates.Count), 0, candidates.Count - 1)];
        return trialVehicle >= 0;
    }

    protected override void Awake()
    {
        var t = transform;
        accept = ScreenChild.Button(t, AcceptPath, () => Answer(true));
        decline = ScreenChild.Button(t, DeclinePath, () => Answer(false));
        header = ScreenChild.Find(t, HeaderPath)?.GetComponentInChildren<Text>(true);
        footer = ScreenChild.Find(t, FooterPath)?.GetComponentInChildren<Text>(true);
        if (GameManager.instance?.playerVehicle is { } vehicle && vehicle) vehicle.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (header is not null) header.text = Translation.Get(HeaderKey);
        var offered = VehicleInfoSet.Get(trialVehicle);
        if (footer is not null) footer.text = (offered?.label ?? "").ToUpper(Translation.CultureInfo);
        // Without an offer there is no name to show and nothing to accept.
        ScreenChild.SetActive(transform.Find(FooterPath)?.gameObject, offered is not null);
        ScreenChild.SetInteractable(accept, offered is not null);
        if (GameManager.instance is { } gm && gm) gm.CreatUIVehicle(trialVehicle, false);
        RaiseOpened();
        Gamepad.SetFirstButtonForNavigation(accept);
    }

    protected override void Update()
    {
        if (Gamepad.GetButtonDown(Gamepad.Button.BACK)) Answer(false);
    }

    private void Answer(bool yes)
    {
        TrialResponse(yes);
        ScreenChild.Sound(AudioManager.SoundType.UI_Select);
    }

    public void TrialResponse(bool accepted)
    {
        if (trialVehicle < 0) return;
        if (accepted)
        {
            StartScreen.quickRestart = false;
            GameData.ActivateTrial(trialVehicle);
        }
        else GameData.RejectTrial();
        GameData.Save();
        ScreenChild.Trigger(GetComponent<Animator>(), ExitTrigger);
        GameManager.instance?.Restart(false, true, false);
        Analytics.FreeTrial(trialVehicle, accepted, false);
        trialVehicle = -1;
    }
}
