/*
 * Connects a menu's buttons and toggles to debug overlays that are switched through static calls.
 * Start finds the controls by child path, keeps them in fields and attaches the press handlers; a
 * toggle's handler then passes its state on as Activate or DeActivate of the overlay's class. The
 * menu stores no overlay state of its own, so hiding it leaves the overlays as they were.
 */
using Velkin.Game.Online.Services;

namespace Velkin.Game.App;

/// <summary>
/// A developer menu that switches the loading-times, frame-rate and advertising overlays on and off. No screen
/// leads here; a scene that holds the menu shows it.
/// </summary>
public sealed class DebuggerScreen : Behaviour
{
    /// <summary>
    /// The paths are relative to this object's transform; a child renamed or moved in the scene
    /// must be changed here too, or its lookup returns null.
    /// </summary>
    public const string TextPath = "ScrollView/Viewport/Content/Text";
    public const string HomePath = "Buttons/Home";
    public const string AdMediationPath = "Buttons/AdMediation";
    public const string IAPPath = "Buttons/IAP";
    public const string FirebaseIDPath = "Buttons/FirebaseID";
    public const string LoadingTimesPath = "Buttons/LoadingTimes";
    public const string FrameRatePath = "Buttons/FrameRate";
    public const string AdDebuggerPath = "Buttons/AdDebugger";

    public Text? textField;
    public Button? Home, AdMediation, IAP, FirebaseID;
    public Toggle? LoadingTimes, FrameRate, AdDebugger;

    /// <summary>
    /// Runs once per instance, so hiding and showing the menu again does not attach the handlers a
    /// second time.
    /// </summary>
    protected override void Start()
    {
        var t = transform;
        textField = t.Find(TextPath)?.GetComponent<Text>();
        Home = Bind(HomePath, goBack);
        AdMediation = Bind(AdMediationPath, pressAdMediation);
        IAP = Bind(IAPPath, pressIAP);
        FirebaseID = Bind(FirebaseIDPath, emailFirebaseID);
        LoadingTimes = BindToggle(LoadingTimesPath, pressLoadingTimes);
        FrameRate = BindToggle(FrameRatePath, pressFrameRate);
        AdDebugger = BindToggle(AdDebuggerPath, pressAdDebugger);
    }

    /// <summary>
    /// A missing child or component gives null and attaches nothing, so a layout without that
    /// button still starts.
    /// </summary>
    private Button? Bind(string path, Action onClick)
    {
        var button = transform.Find(path)?.GetComponent<Button>();
        button?.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>The handler gets the toggle's own state, whatever the change event carries.</summary>
    private Toggle? BindToggle(string path, Action<bool> handler)
    {
        var toggle = transform.Find(path)?.GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(_ => handler(toggle.isOn));
        return toggle;
    }

    public void goBack() => gameObject.SetActive(false);

    public void pressAdMediation() => ClearText();

    public void pressIAP() { }

    public void emailFirebaseID() { }

    public void pressLoadingTimes(bool on)
    {
        if (on) LoadingDebugger.Activate();
        else LoadingDebugger.DeActivate();
        ClearText();
    }

    public void pressFrameRate(bool on)
    {
        // The flag on the quality manager is set only if one exists; the overlay is switched
        // either way.
        if (QualityManager.instance is { } quality && quality) quality.processFramerate = on;
        if (on) QualityDebugger.Activate();
        else QualityDebugger.DeActivate();
        ClearText();
    }

    public void pressAdDebugger(bool on)
    {
        if (on) AdsDebugger.Activate();
        else AdsDebugger.DeActivate();
        ClearText();
    }

    /// <summary>
    /// Start may have found no text field, and a non-null reference may belong to a destroyed
    /// object, hence both tests.
    /// </summary>
    private void ClearText()
    {
        if (textField is not null && textField) textField.text = "";
    }

    /// <summary>Escaped for use inside a URL, with spaces as "%20" rather than "+".</summary>
    public static string MyEscapeURL(string url) => System.Net.WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);
}
