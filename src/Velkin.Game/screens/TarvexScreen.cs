using Velkin.Game.Core;
using Velkin.Game.Online.android.widget;
using Velkin.Game.UI;
using Velkin.Game.Online.Messages;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Audio;

namespace Velkin.Game.Screens;

/// <summary>
/// The maker's page: its other games, each a button to the game's page, and its social pages, in a landscape
/// and a portrait layout wired alike. The on-screen back leads to the settings, which open it; the controller's
/// back and action lead to the screen shown before.
/// </summary>
public class TarvexScreen : Behaviour
{
    public const string BackPath = "Back";
    public const string LandscapePath = "Landscape";
    public const string PortraitPath = "Portrait";
    public const string ListPath = "Scroll View/Viewport/Content";
    public const string TwitterPath = "Twitter";
    public const string FacebookPath = "Facebook";
    public const string LinkFailedKey = "maker.linkfailed";
    public const float LinkFailedSeconds = 3.5f;

    public const string SKYHOP = "skyhop";
    public const string TIDEPOOL = "tidepool";
    public const string BRICKFALL = "brickfall";
    public const string MOONRALLY = "moonrally";

    public const string SKYHOP_URL = TarvexSocialMedia.PROJECT_PAGE + "/games/" + SKYHOP;
    public const string TIDEPOOL_URL = TarvexSocialMedia.PROJECT_PAGE + "/games/" + TIDEPOOL;
    public const string BRICKFALL_URL = TarvexSocialMedia.PROJECT_PAGE + "/games/" + BRICKFALL;
    public const string MOONRALLY_URL = TarvexSocialMedia.PROJECT_PAGE + "/games/" + MOONRALLY;
    public const string twitterURL = TarvexSocialMedia.PROJECT_PAGE + "/twitter";
    public const string facebookURL = TarvexSocialMedia.PROJECT_PAGE + "/facebook";

    /// <summary>The games in the order the list shows them.</summary>
    public static readonly IReadOnlyList<string> GameCodes = Array.AsReadOnly(new[] { SKYHOP, TIDEPOOL, BRICKFALL, MOONRALLY });

    /// <summary>Where the controller's back returns.</summary>
    public HUDManager.Screen lastScreen = HUDManager.Screen.VehicleTrial;

    public Button? backButton;

    protected override void Awake()
    {
        var t = transform;
        backButton = ScreenChild.Button(t, BackPath, static () =>
        {
            ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
            HUDManager.instance?.GoToScreen(HUDManager.Screen.Settings);
        });
        foreach (string layout in new[] { LandscapePath, PortraitPath })
        {
            if (ScreenChild.Find(t, layout + "/" + ListPath) is { } list)
                for (int i = 0; i < list.childCount; i++)
                {
                    var entry = list.GetChild(i);
                    string code = entry.name;
                    FirstActiveButton(entry)?.onClick.AddListener(() => OpenGamePage(code));
                }
            ScreenChild.Button(t, layout + "/" + TwitterPath, OpenTwitter);
            ScreenChild.Button(t, layout + "/" + FacebookPath, OpenFaceBook);
        }
    }

    /// <summary>Depth first from <paramref name="root"/>, skipping switched-off objects and what lies below them.</summary>
    private static Button? FirstActiveButton(Transform root)
    {
        if (!root.gameObject.activeSelf) return null;
        if (root.GetComponent<Button>() is { } own) return own;
        for (int i = 0; i < root.childCount; i++)
            if (FirstActiveButton(root.GetChild(i)) is { } found) return found;
        return null;
    }

    protected override void OnEnable()
    {
        // Coming back from the credits keeps the screen that opened this one as the way back.
        if (HUDManager.instance is { } hud && hud && hud.lastScreen != HUDManager.Screen.Credits) lastScreen = hud.lastScreen;
        Gamepad.SetFirstButtonForNavigation(backButton);
    }

    protected override void Update()
    {
        // The press that opened the screen (Enter on "More games") is not taken again as a way back.
        if (HUDManager.switchedThisFrame) return;
        if (!Gamepad.GetButtonDown(Gamepad.Button.BACK) && !Gamepad.GetButtonDown(Gamepad.Button.ACTION)) return;
        ScreenChild.Sound(AudioManager.SoundType.UI_Button_Back);
        HUDManager.instance?.GoToScreen(lastScreen);
    }

    /// <summary>The page of one of the maker's games; an unknown code opens nothing.</summary>
    public static string? GamePage(string? game) => game switch
    {
        SKYHOP => SKYHOP_URL,
        TIDEPOOL => TIDEPOOL_URL,
        BRICKFALL => BRICKFALL_URL,
        MOONRALLY => MOONRALLY_URL,
        _ => null,
    };

    public void OpenGamePage(string? game)
    {
        if (GamePage(game) is { } page) Open(page);
    }

    public void OpenTwitter() => Open(twitterURL);

    public void OpenFaceBook() => Open(facebookURL);

    /// <summary>Where no browser starts, the player is told so rather than left with a button that does nothing.</summary>
    private static void Open(string url)
    {
        if (!WebLink.Open(url)) ToastBoard.Show(Translation.Get(LinkFailedKey), LinkFailedSeconds);
    }
}
