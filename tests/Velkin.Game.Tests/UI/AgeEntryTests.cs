/*
 * Drives the age dialog through its static entry points and its slider and button. The stored age
 * decides whether it may open: once DonePressed has written the PlayerPrefs key, TryToShow
 * refuses. A caller that asks too early gets 0, and its handler is called later with the chosen
 * age.
 */
using Velkin.Game.Tests.App;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;
using Velkin.Game.Content.Online;

namespace Velkin.Game.Tests.UI;

/// <summary>The age dialog built as the game scene holds it, headless.</summary>
[Collection("Runtime")]
public sealed class AgeEntryTests : AppFixture
{
    private static AgeEntry Build() =>
        AgeEntryBuilder.Build(SceneParts.OverlayCanvas(null, "Canvas", 0).transform).GetComponent<AgeEntry>()!;

    [Fact]
    public void The_slider_truncates_the_age_offers_done_above_zero_and_done_stores_it_and_tells_the_handlers()
    {
        var dialog = Build();
        Assert.False(AgeEntry.CurrentlyShowing());
        var told = new List<int>();
        Assert.Equal(0, AgeEntry.GetPlayerAge(told.Add));

        Assert.True(AgeEntry.TryToShow());
        Runtime.Frame(Step);
        Assert.True(AgeEntry.CurrentlyShowing());
        Assert.False(dialog.doneBtn!.gameObject.activeSelf);
        // At age 0 the button is hidden, and calling its handler directly must still neither close
        // the dialog nor store a key.
        dialog.DonePressed();
        Assert.True(AgeEntry.CurrentlyShowing());
        Assert.False(PlayerPrefs.HasKey(AgeEntry.KEY));

        // 12.7 is cut to 12, not rounded to 13, and the slider itself is moved back to the whole
        // number.
        dialog.ageSlider!.value = 12.7f;
        Assert.Equal(12, dialog.age);
        Assert.Equal(12f, dialog.ageSlider.value);
        Assert.Equal("12", dialog.ageLabel!.text);
        Assert.True(dialog.doneBtn.gameObject.activeSelf);
        Assert.Equal("How old are you?", dialog.transform.Find(AgeEntry.HeaderTextPath)!.GetComponent<Text>()!.text);

        dialog.DonePressed();
        Assert.False(AgeEntry.CurrentlyShowing());
        Assert.Equal(12, PlayerPrefs.GetInt(AgeEntry.KEY));
        Assert.Equal([12], told);
        Assert.False(AgeEntry.TryToShow());
    }

    [Fact]
    public void A_stored_age_or_no_dialog_shows_nothing()
    {
        PlayerPrefs.SetInt(AgeEntry.KEY, 30);
        Assert.False(AgeEntry.TryToShow());
        Build();
        // With the dialog built, the stored 30 alone has to refuse the call; before Build there
        // was also nothing to show.
        Assert.False(AgeEntry.TryToShow());
        Assert.False(AgeEntry.CurrentlyShowing());
        Assert.Equal(30, AgeEntry.instance!.age);
    }
}
