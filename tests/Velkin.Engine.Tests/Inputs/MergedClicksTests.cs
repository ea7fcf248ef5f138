namespace Velkin.Engine.Tests.Inputs;

/// <summary>How the polls merge the server's raw button events with what the window itself saw into whole clicks.</summary>
public sealed class MergedClicksTests
{
    public static TheoryData<bool, bool, bool, int, int, int> polls => new()
    {
        // down, changed, changed in the last poll, raw presses, raw releases: whole clicks inferred
        { false, false, false, 1, 1, 1 },
        { false, false, false, 2, 2, 2 },
        // The window saw the press or the release itself, now or in the poll before: nothing more.
        { false, true, false, 1, 1, 0 },
        { false, false, true, 1, 1, 0 },
        // Held, or a press whose release has not come: no whole click.
        { true, false, false, 1, 1, 0 },
        { false, false, false, 1, 0, 0 },
        { false, false, false, 0, 1, 0 },
    };

    /// <summary>One poll with the raw events, then a quiet one; a click is given out a poll after its events.</summary>
    [Theory]
    [MemberData(nameof(polls))]
    public void A_poll_counts_the_whole_clicks_the_window_did_not_see(bool down, bool changed, bool changedBefore, int presses, int releases, int clicks)
    {
        int unreleased = 0, held = 0;
        Assert.Equal(0, RaylibInputSource.MergedClicks(down, changed, changedBefore, ref unreleased, ref held, presses, releases));
        Assert.Equal(clicks, RaylibInputSource.MergedClicks(false, false, changed, ref unreleased, ref held, 0, 0));
    }

    [Fact]
    public void A_click_whose_raw_press_and_release_fall_in_two_polls_counts_once()
    {
        int unreleased = 0, held = 0;
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, false, false, ref unreleased, ref held, 1, 0));
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, false, false, ref unreleased, ref held, 0, 1));
        Assert.Equal(1, RaylibInputSource.MergedClicks(false, false, false, ref unreleased, ref held, 0, 0));
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, false, false, ref unreleased, ref held, 0, 0));
    }

    /// <summary>
    /// The raw connection brings the click before the window's own events, which show it in the next poll: the window's
    /// click is the one, where it has moved the pointer to; none is added from the raw events at the pointer's old place.
    /// </summary>
    [Fact]
    public void A_click_the_window_shows_a_poll_after_the_raw_events_counts_once_as_the_windows()
    {
        int unreleased = 0, held = 0;
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, false, false, ref unreleased, ref held, 1, 1));
        Assert.Equal(0, RaylibInputSource.MergedClicks(true, true, false, ref unreleased, ref held, 0, 0));
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, true, true, ref unreleased, ref held, 0, 0));
        Assert.Equal(0, RaylibInputSource.MergedClicks(false, false, true, ref unreleased, ref held, 0, 0));
        Assert.Equal(0, unreleased + held);
    }
}
