/*
 * Drives the leaderboards screen in the loaded game scene and checks its dialogs, feedback line,
 * rows and name field. The scene tests find the screen's object under the HUD, switch it on by
 * hand and only then read LeaderboardsScreen.instance, which is null until the object has been
 * active. Frames are run between an action and its check, because fades and dialogs need several
 * of them to settle. The name rule is tested twice: directly through PlayerName.IsValid, and by
 * typing into the sign-up field.
 */
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Tests.Screens;

/// <summary>The leaderboards shell of the game scene: its parts, its feedback line and the filling of a panel's rows.</summary>
[Collection("Runtime")]
public sealed class LeaderboardsScreenTests : RunFixture
{
    /// <summary>
    /// Looked up through the HUD's transform because Transform.Find also reaches inactive children,
    /// and the screen starts inactive. The scene must be loaded first.
    /// </summary>
    private static GameObject ScreenObject() =>
        HUDManager.instance!.transform.Find(LeaderboardsScreenBuilder.ScreenName)!.gameObject;

    /// <summary>
    /// Ranks count from zero: rank 0 is shown as "1.", while a negative rank leaves the rank text
    /// empty.
    /// </summary>
    private static ReplayMetaData Record(string name, float distance, int rank) => new() { name = name, distance = distance, rank = rank };

    private static float Alpha(Transform t) => t.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Nothing_shows_the_screen_and_feedback_waits_for_it_to_be_shown()
    {
        LoadGameScene();
        Runtime.RunFrames(5, Step);
        var go = ScreenObject();
        Assert.False(go.activeSelf);
        Assert.Null(LeaderboardsScreen.instance);
        // With no instance the call must neither throw nor keep the text for later: the feedback
        // line is still empty once the screen is shown.
        LeaderboardsScreen.DisplayFeedbackText("dropped");

        go.SetActive(true);
        var screen = LeaderboardsScreen.instance!;
        Assert.NotNull(screen.connectFacebook);
        Assert.NotNull(screen.leaderboardsDialog);
        Assert.NotNull(screen.leaderboardEntryDialog);
        Assert.NotNull(screen.signUpDialog);
        Assert.NotNull(screen.nameInputField);
        Assert.NotNull(screen.spinnerTransform);
        Assert.False(screen.submitNameButton!.gameObject.activeSelf);
        Assert.Equal((1, -1), (screen.leaderboardCount, screen.currentLeaderboard));
        Assert.Equal("", screen.feedbackText!.text);

        LeaderboardsScreen.DisplayFeedbackText("Name saved");
        Runtime.RunFrames(20, Step);
        Assert.Equal("Name saved", screen.feedbackText.text);
        // The CanvasGroup that fades sits on the text's parent, so the alpha is read there and not
        // on the text itself.
        Assert.True(Alpha(screen.feedbackText.transform.parent!) > 0.9f, "the feedback line did not fade in");

        go.SetActive(false);
        // Having been shown once is not enough: while the object is inactive the call changes
        // nothing and the earlier text stays.
        LeaderboardsScreen.DisplayFeedbackText("while hidden");
        Assert.Equal("Name saved", screen.feedbackText.text);
    }

    [Fact]
    public void A_panel_fills_once_hiding_the_rows_beyond_the_scores_and_opens()
    {
        LoadGameScene();
        var go = ScreenObject();
        go.SetActive(true);
        LeaderboardsScreen.instance!.leaderboardsDialog!.Show();
        var panel = go.transform.Find(LeaderboardsScreenBuilder.PanelPath)!;
        int headerClicks = 0;
        // The item wraps rows already standing in the scene and hooks its callback to the header's
        // button, so one click must count exactly once.
        var item = new LeaderboardsScreen.LeaderboardItem(panel, () => headerClicks++);
        panel.Find(LeaderboardsScreen.LeaderboardItem.HeaderPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, headerClicks);
        Assert.Equal(LeaderboardsScreenBuilder.RowCount, item.entries.Count);

        // Three records fill the first three rows and the others are switched off. Cy's rank of -1
        // blanks only the rank text; the row itself still shows.
        item.Fill([Record("Ada", 1234f, 0), Record("Bo", 987f, 1), Record("Cy", 40f, -1)]);
        Assert.True(item.filled);
        Assert.Equal([true, true, true, false, false], item.entries.Take(5).Select(e => e.gameObject.activeSelf));
        Assert.All(item.entries.Skip(3), e => Assert.False(e.gameObject.activeSelf));
        Assert.Equal(("1.", "Ada", "1234m"), (item.entries[0].rankText!.text, item.entries[0].nameText!.text, item.entries[0].distanceText!.text));
        Assert.Equal(("", "Cy", "40m"), (item.entries[2].rankText!.text, item.entries[2].nameText!.text, item.entries[2].distanceText!.text));

        Runtime.RunFrames(30, Step);
        var rows = panel.Find("EntriesScrollview")!;
        // Fill alone starts the opening; nothing else is called between it and this check.
        Assert.True(Alpha(rows) > 0.9f, "the panel did not open");

        // The item is already filled, so these five records are ignored: row 0 keeps Ada, and row
        // 3, which five records would need, stays hidden.
        item.Fill([Record("Late", 1f, 0), Record("Late", 1f, 1), Record("Late", 1f, 2), Record("Late", 1f, 3), Record("Late", 1f, 4)]);
        Assert.Equal("Ada", item.entries[0].nameText!.text);
        Assert.False(item.entries[3].gameObject.activeSelf);

        // Close only fades the rows out. Hide and Show switch the panel's parent object off and
        // on, which is why the parent is checked below.
        item.Close();
        Runtime.RunFrames(10, Step);
        Assert.True(Alpha(rows) < 0.1f, "the panel did not fold");
        item.Hide();
        Assert.False(panel.parent!.gameObject.activeSelf);
        item.Show();
        Assert.True(panel.parent.gameObject.activeSelf);
    }

    /// <summary>
    /// The lengths sit on the limits: two characters fail and three pass, sixteen pass and
    /// seventeen fail. A single space between words is accepted, but not a double one or one at
    /// either end. The trailing newline has its own case because "$" in a .NET regular expression
    /// also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("Ada", true)]
    [InlineData("Zoë_99.x", true)]
    [InlineData("Ёжик", true)]
    [InlineData("名前です", true)]
    [InlineData("Jo Smith", true)]
    [InlineData("Al", false)]
    [InlineData("A234567890123456", true)]
    [InlineData("A2345678901234567", false)]
    [InlineData("Jo  Smith", false)]
    [InlineData("Ada ", false)]
    [InlineData(" Ada", false)]
    [InlineData("-Ada", false)]
    [InlineData("../etc", false)]
    [InlineData("a;rm -rf", false)]
    [InlineData("Ada\n", false)]
    [InlineData("<b>Ada</b>", false)]
    public void Player_names_are_letters_digits_and_a_few_marks_of_a_sensible_length(string name, bool valid) =>
        Assert.Equal(valid, PlayerName.IsValid(name));

    /// <summary>
    /// Typed text is only queued until a frame runs, so one frame follows before the field is read.
    /// </summary>
    private static void Type(string text)
    {
        VirtualInput.Type(text);
        Runtime.RunFrames(1, Step);
    }

    private static void Tap(KeyCode key) => SelectionInput.Tap(key);

    [Fact]
    public void The_sign_up_field_keeps_out_what_a_name_may_not_hold_and_takes_a_valid_name_on_enter()
    {
        LoadGameScene();
        var go = ScreenObject();
        go.SetActive(true);
        var screen = LeaderboardsScreen.instance!;
        screen.signUpDialog!.Show();
        Runtime.RunFrames(20, Step);
        var field = screen.nameInputField!;
        var submit = screen.submitNameButton!.gameObject;
        string? taken = null;
        screen.onNameSubmitted += n => taken = n;

        field.OnPointerClick(new PointerEventData(EventSystem.current!) { button = PointerEventData.InputButton.Left });
        Runtime.RunFrames(1, Step);
        Assert.True(field.isFocused);
        // The slash, semicolon and bar are dropped as they are typed. What remains holds only
        // permitted characters but starts with dots, so it is still no valid name and the submit
        // button stays hidden.
        Type("../Ad a;|");
        Assert.Equal("..Ad a", field.text);
        Assert.False(submit.activeSelf);
        // Enter on an invalid name keeps the dialog up and takes nothing.
        Type("\n");
        Assert.Null(taken);
        Assert.Equal("", screen.playerName);
        Assert.True(screen.signUpDialog.gameObject.activeSelf);

        field.OnPointerClick(new PointerEventData(EventSystem.current!) { button = PointerEventData.InputButton.Left });
        Runtime.RunFrames(1, Step);
        // Home and two Deletes take off the leading dots: "..Ad a" becomes "Ad a", which is valid,
        // so the submit button appears.
        Tap(KeyCode.Home);
        Tap(KeyCode.Delete);
        Tap(KeyCode.Delete);
        Assert.Equal("Ad a", field.text);
        Assert.True(submit.activeSelf);
        Tap(KeyCode.End);
        // Four characters plus these 25 would make 29. The field stops at MaxLength instead, so
        // the name stays valid and Enter can take it.
        Type("bcdefghijklmnopqrstuvwxyz");
        Assert.Equal(PlayerName.MaxLength, field.text.Length);
        Type("\n");
        Assert.Equal(field.text, taken);
        Assert.Equal(field.text, screen.playerName);
        // The dialog needs some frames to close, so its object is polled for up to 60 of them.
        Assert.True(Runtime.RunUntil(() => !screen.signUpDialog.gameObject.activeSelf, 60, Step), "the sign-up dialog stayed open");
    }
}
