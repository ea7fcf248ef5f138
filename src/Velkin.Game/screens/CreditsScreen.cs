/*
 * Shows the credits text in the current language and leads back to the settings. Awake finds the
 * back button and the text, and Start then sends that text through Localize with Translation.Get
 * as its translator. Both the button's click and the controller's back button, read in Update,
 * leave through OnBack.
 */
using Velkin.Game.Core;
using Velkin.Game.UI;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Screens;

/// <summary>The credits, their headings translated once per scene.</summary>
public class CreditsScreen : Behaviour
{
    public const string BackPath = "Back";

    /// <summary>Headings and their keys, replaced in this order: "Lead 3D Artist" goes before "3D Art" is looked for.</summary>
    public static readonly IReadOnlyList<(string heading, string key)> Headings = Array.AsReadOnly(new[]
    {
        ("Created By", "credits.createdby"),
        ("Producers", "credits.producers"),
        ("Lead Designer", "credits.leaddesigner"),
        ("Lead Programmer", "credits.leadprogrammer"),
        ("Lead 3D Artist", "credits.leadartist"),
        ("Programming", "credits.programming"),
        ("3D Art", "credits.3dart"),
        ("Marketing & Social Media", "credits.marketing"),
        ("Animation", "credits.animation"),
        ("Audio", "credits.audio"),
        ("2D Art & Concept", "credits.concept"),
        ("Music", "settings.music"),
    });

    /// <summary>Where the credits text sits under the screen.</summary>
    public string targetTextPath = "Panel/Text";

    public Button? backButton;
    public Text? targetText;

    protected override void Awake()
    {
        backButton = ScreenChild.Button(transform, BackPath, OnBack);
        targetText = ScreenChild.Get<Text>(transform, targetTextPath);
    }

    protected override void Start() => LocalizeCredits();

    protected override void OnEnable() => Gamepad.SetFirstButtonForNavigation(backButton);

    protected override void Update()
    {
        // A press on the frame of a screen switch is ignored, so one press cannot both open this
        // screen and close it.
        if (!HUDManager.switchedThisFrame && Gamepad.GetButtonDown(Gamepad.Button.BACK)) OnBack();
    }

    private static void OnBack()
    {
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        HUDManager.instance?.GoToScreen(HUDManager.Screen.Settings);
    }

    public void LocalizeCredits()
    {
        // The result overwrites the source text, so a later call no longer finds the headings that
        // were already translated.
        if (targetText is not null) targetText.text = Localize(targetText.text, Translation.Get);
    }

    public static string Localize(string text, Func<string, string> translate)
    {
        // Each pass works on the result of the last. Were "3D Art" replaced first, "Lead 3D
        // Artist" would turn into "Lead ", the translation and "ist", and its own entry would find
        // nothing.
        foreach (var (heading, key) in Headings) text = text.Replace(heading, translate(key), StringComparison.Ordinal);
        return text;
    }
}
