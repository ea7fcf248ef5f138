using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.UI;

/// <summary>
/// A popup that asks the player's age with a slider and keeps it in the saved preferences for the adverts. It can
/// be asked to show itself only while no age is stored; done is offered once an age above 0 is chosen.
/// </summary>
public sealed class AgeEntry : Behaviour
{
    public const string KEY = "player-age-for-ads";
    public const string SliderPath = "Dialog/Content/Slider";
    public const string LabelPath = "Dialog/Content/Text";
    public const string DonePath = "Dialog/Options/0";
    public const string DimmerPath = "ScreenDimmer";
    public const string DialogPath = "Dialog";
    public const string HeaderTextPath = "Dialog/Header/Text";
    public const string NoteTextPath = "Dialog/Content/Text2";
    public const string DoneTextPath = "Dialog/Options/0/Text";

    public static AgeEntry? instance;

    /// <summary>Told the age when the player confirms one.</summary>
    public static event Action<int>? onRefresh;

    public int age;
    public Slider? ageSlider;
    public Text? ageLabel;
    public Button? doneBtn;
    public PopupDialog? popup;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        ageSlider = t.Find(SliderPath)?.GetComponent<Slider>();
        ageLabel = t.Find(LabelPath)?.GetComponent<Text>();
        doneBtn = t.Find(DonePath)?.GetComponent<Button>();
        popup = GetComponent<PopupDialog>();
        ageSlider?.onValueChanged.AddListener(value =>
        {
            age = (int)value;
            RefreshSlider();
        });
        doneBtn?.Set(DonePressed);
        gameObject.SetActive(false);
        t.Find(DimmerPath)?.gameObject.SetActive(true);
        t.Find(DialogPath)?.gameObject.SetActive(true);
    }

    protected override void OnEnable() => RefreshSlider();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Shows the dialog when no age is stored; true when it was shown.</summary>
    public static bool TryToShow()
    {
        if (instance is not { } dialog || !dialog) return false;
        dialog.age = GetPlayerAge();
        if (dialog.age != 0) return false;
        dialog.UpdateText();
        if (dialog.popup is { } p && p) p.Show();
        else dialog.gameObject.SetActive(true);
        return true;
    }

    /// <summary>The stored age, 0 when none; a handler given is told each age the player confirms from now on.</summary>
    public static int GetPlayerAge(Action<int>? handler = null)
    {
        if (handler is not null) onRefresh += handler;
        return PlayerPrefs.GetInt(KEY, 0);
    }

    public static bool CurrentlyShowing() => instance is { } dialog && dialog && dialog.gameObject.activeSelf;

    public void RefreshSlider()
    {
        ageSlider?.SetValueWithoutNotify(age);
        if (ageLabel is not null && ageLabel) ageLabel.text = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (doneBtn is not null && doneBtn) doneBtn.gameObject.SetActive(age > 0);
    }

    public void UpdateText()
    {
        SetText(HeaderTextPath, "ageeantry.title");
        SetText(NoteTextPath, "ageeantry.note");
        SetText(DoneTextPath, "ageeantry.done");
    }

    private void SetText(string path, string key)
    {
        if (transform.Find(path)?.GetComponent<Text>() is { } text) text.text = Translation.Get(key);
    }

    public void DonePressed()
    {
        if (age <= 0) return;
        if (popup is { } p && p) p.Dismiss();
        else gameObject.SetActive(false);
        PlayerPrefs.SetInt(KEY, age);
        onRefresh?.Invoke(age);
    }

    /// <summary>Has no effect.</summary>
    public void PlaySound() { }

    static AgeEntry() => ProcessState.Register(typeof(AgeEntry), ResetStatics);

    /// <summary>Forgets the dialog and the handlers, for a fresh start.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        onRefresh = null;
    }
}
