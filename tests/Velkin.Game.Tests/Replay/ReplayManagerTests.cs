/*
 * Drives the static replay manager directly, without a played game around it. The constructor
 * redirects the manager's feedback text and star query to fields of the test instance. Mode then
 * puts records and a state in place, and a test either calls one manager method and checks its
 * answer, or lets RaceFrames run engine frames and reads the collected messages. Manager, game
 * data and world builder hold static state, so values set early in a test still stand later in it,
 * and the order of assignments matters.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using State = Velkin.Game.Run.Replays.VelkinReplayManager.State;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;

namespace Velkin.Game.Tests.Replay;

/// <summary>The replay manager on a bare application object: hook answers, the next ghost, messages and scene preparation.</summary>
[Collection("Runtime")]
public sealed class ReplayManagerTests : AppFixture
{
    private sealed class Host : Behaviour
    {
    }

    private readonly List<string> shown = [];
    /// <summary>
    /// Read through a closure, so a change between two frames alters what the manager's next query
    /// answers.
    /// </summary>
    private bool stars;

    /// <summary>
    /// xUnit builds a new instance for each test case, which binds the hooks to that case's own
    /// list and flag.
    /// </summary>
    public ReplayManagerTests()
    {
        AppHost.current = new GameObject(AppHost.ObjectName).AddComponent<Host>();
        VelkinReplayManager.displayFeedbackText = shown.Add;
        VelkinReplayManager.playerStarsCreated = () => stars;
    }

    private static VelkinReplay Record(float distance = 0f, params int[] trafficSeeds)
    {
        var r = new VelkinReplay { distance = distance };
        r.trafficSeeds.AddRange(trafficSeeds);
        return r;
    }

    /// <summary>Makes <paramref name="current"/> and <paramref name="ghost"/> the manager's records in the given mode.</summary>
    private static void Mode(State state, VelkinReplay? current, VelkinReplay? ghost)
    {
        // A null record only skips its call and clears nothing. Placing a record can raise a
        // next-run flag, so both flags are lowered afterwards; a test that wants one raised must
        // do so after Mode.
        if (current is not null) VelkinReplayManager.ViewThisReplayNext(current);
        if (ghost is not null) VelkinReplayManager.ChallengeThisReplayNext(ghost);
        VelkinReplayManager.bChallengeNext = VelkinReplayManager.bReplayNext = false;
        VelkinReplayManager.state = state;
    }

    /// <summary>
    /// ToArray makes the draws happen here, once each. A draw moves the reading position, so a
    /// second call goes on where the first stopped.
    /// </summary>
    private static int[] Draw(int n) => Enumerable.Range(0, n).Select(_ => VelkinReplayManager.HandleGetTrafficSeed()).ToArray();

    [Fact]
    public void Traffic_seeds_come_from_the_ghost_or_the_watched_record_then_minus_one_and_every_fresh_seed_joins_the_current_record()
    {
        // Racing: the ghost's seeds in order, copied into the new record; past their end -1, and the fresh draw is appended.
        var ghost = Record(0f, 5, 7);
        var current = Record();
        Mode(State.Challenging, current, ghost);
        // Four draws on two seeds: 5 and 7 are copied into the empty current record, while the two
        // -1 answers are not stored, so adding 9 gives 5, 7, 9.
        Assert.Equal([5, 7, -1, -1], Draw(4));
        VelkinReplayManager.AddTrafficSeedToCurrent(9);
        Assert.Equal([5, 7, 9], current.trafficSeeds);
        Assert.Equal([5, 7], ghost.trafficSeeds);

        // A ghost race being prepared (the flag before the run starts) answers the same way.
        ghost.Reset();
        // The ghost was read to its end above, hence the reset before it is asked again.
        var next = Record();
        Mode(State.Recording, next, ghost);
        // With the state still Recording, the flag alone selects the ghost's seeds.
        VelkinReplayManager.bChallengeNext = true;
        Assert.Equal([5, 7, -1], Draw(3));
        Assert.Equal([5, 7], next.trafficSeeds);

        // Watching: the record's own seeds, never copied; fresh ones are still appended.
        var watched = Record(0f, 3, 4);
        Mode(State.Playing, watched, null);
        Assert.Equal([3, 4, -1], Draw(3));
        VelkinReplayManager.AddTrafficSeedToCurrent(8);
        Assert.Equal([3, 4, 8], watched.trafficSeeds);

        // Recording: always a fresh seed.
        var plain = Record(0f, 1);
        // The record already holds seed 1, yet both draws answer -1: stored seeds are not read
        // while recording.
        Mode(State.Recording, plain, null);
        Assert.Equal([-1, -1], Draw(2));
    }

    /// <summary>
    /// The ghost went 100, so 120, 100 and 80 stand for farther, equal and shorter. Only while
    /// challenging does the ghost stay, and a tie goes to it.
    /// </summary>
    [Theory]
    [InlineData(State.Recording, 120f, "current")]
    [InlineData(State.Recording, 100f, "current")]
    [InlineData(State.Recording, 80f, "current")]
    [InlineData(State.Playing, 120f, "current")]
    [InlineData(State.Playing, 100f, "current")]
    [InlineData(State.Playing, 80f, "current")]
    [InlineData(State.Challenging, 120f, "current")]
    [InlineData(State.Challenging, 100f, "ghost")]
    [InlineData(State.Challenging, 80f, "ghost")]
    public void The_next_ghost_is_the_last_run_unless_a_raced_ghost_went_at_least_as_far(State state, float currentDistance, string expected)
    {
        var current = Record(currentDistance);
        var ghost = Record(100f);
        Mode(state, current, ghost);
        Assert.Same(expected == "current" ? current : ghost, VelkinReplayManager.NextGhost());
    }

    /// <summary>
    /// Both calls act on one record in sequence, so the last check also shows that ViewNext lowers
    /// the flag ChallengeNext had raised.
    /// </summary>
    [Fact]
    public void A_records_forwarders_make_it_the_next_ghost_or_the_next_watched_run()
    {
        var record = Record(50f);
        record.ChallengeNext();
        Assert.Same(record, VelkinReplayManager.ghostReplay);
        Assert.True(VelkinReplayManager.bChallengeNext && !VelkinReplayManager.bReplayNext);
        record.ViewNext();
        Assert.Same(record, VelkinReplayManager.currentReplay);
        Assert.True(VelkinReplayManager.bReplayNext && !VelkinReplayManager.bChallengeNext);
        // A record that let each level choose its theme names none.
        Assert.Equal("Random", record.GetThemeName());
    }

    [Fact]
    public void A_ghost_race_without_a_recorded_run_falls_back_to_recording_and_drops_the_ghost()
    {
        GameData.Load();
        VelkinReplayManager.ChallengeThisReplayNext(Record(100f));
        // The ghost has a distance but no recorder was created on it. The request is used up all
        // the same: the flag ends lowered and a current record is in place.
        VelkinReplayManager.StartRun();
        Assert.Equal(State.Recording, VelkinReplayManager.state);
        Assert.Null(VelkinReplayManager.ghostReplay);
        Assert.NotNull(VelkinReplayManager.currentReplay);
        Assert.False(VelkinReplayManager.bChallengeNext);
    }

    /// <summary>
    /// Runs one engine frame per tuple, setting distance and star answer before the frame that
    /// reads them. It leaves gameOver alone, so a caller sets that beforehand.
    /// </summary>
    private void RaceFrames(VelkinReplay ghost, params (float travelled, bool stars)[] frames)
    {
        Mode(State.Challenging, Record(), ghost);
        // Forgets which messages were shown; otherwise a second race in the same test would stay
        // silent.
        Array.Clear(VelkinReplayManager.instance!.HaveShownFeedback);
        GameManager.gameStarted = true;
        foreach (var (travelled, s) in frames)
        {
            GameData.travelledDistance = travelled;
            stars = s;
            Runtime.Frame(Step);
        }
    }

    [Fact]
    public void Ghost_messages_show_once_each_and_a_defeat_silences_the_win()
    {
        string start = Translation.Get(VelkinReplayManager.YourGhostStartKey);
        string defeated = Translation.Get(VelkinReplayManager.YourGhostDefeatedKey);
        string wins = Translation.Get(VelkinReplayManager.YourGhostWinsKey);

        // The start message comes at 10, the defeat at 101, just past the ghost's 100. The stars
        // at 150 then bring no win message.
        RaceFrames(Record(100f), (10f, false), (50f, false), (101f, false), (150f, true), (150f, true));
        Assert.Equal([start, defeated], shown);

        shown.Clear();
        // The reverse order: stars at 60 give the win once, and passing 100 afterwards no longer
        // reports a defeat.
        RaceFrames(Record(100f), (10f, false), (60f, true), (60f, true), (120f, true));
        Assert.Equal([start, wins], shown);

        shown.Clear();
        // At exactly 100 neither outcome shows: a defeat needs more than the ghost's distance, and
        // a win needs less.
        RaceFrames(Record(100f), (100f, false), (100f, true));
        Assert.Equal([start], shown);

        // The game-over screen already shown: no win message.
        shown.Clear();
        GameManager.gameOver = true;
        RaceFrames(Record(100f), (60f, true));
        Assert.Equal([start], shown);
    }

    [Fact]
    public void A_named_ghost_is_named_in_its_messages_and_a_watched_run_shows_the_replay_message_once()
    {
        var named = Record(100f);
        named.name = "Ann";
        RaceFrames(named, (10f, false), (120f, false));
        Assert.Equal([Translation.Get(VelkinReplayManager.PlayerStartKey).Replace("{0}", "Ann"),
            Translation.Get(VelkinReplayManager.PlayerDefeatedKey).Replace("{0}", "Ann")], shown);

        shown.Clear();
        // RaceFrames left the game started, so it is stopped here to show that the replay message
        // waits for the start.
        GameManager.gameStarted = false;
        Mode(State.Playing, Record(), null);
        Array.Clear(VelkinReplayManager.instance!.HaveShownFeedback);
        Runtime.RunFrames(3, Step);
        Assert.Empty(shown);
        GameManager.gameStarted = true;
        Runtime.RunFrames(3, Step);
        Assert.Equal([Translation.Get(VelkinReplayManager.ReplayKey)], shown);
    }

    /// <summary>
    /// The state is Recording in all three rows, so the flags alone decide between ghost, watched
    /// run and neither.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, 22)]
    [InlineData(false, true, 1, 11)]
    [InlineData(false, false, -1, -1)]
    public void The_next_scene_takes_the_theme_and_road_seed_of_the_ghost_then_of_the_watched_run(bool challenge, bool replay, int theme, int seed)
    {
        var current = new VelkinReplay { themeID = 1, seed = 11 };
        var ghost = new VelkinReplay { themeID = 2, seed = 22 };
        Mode(State.Recording, current, ghost);
        VelkinReplayManager.bChallengeNext = challenge;
        VelkinReplayManager.bReplayNext = replay;
        // A leftover seed: in the row with neither flag it must be overwritten with -1, not merely
        // left alone.
        WorldBuilder.rngSeed = 5;
        VelkinReplayManager.ApplyWorldBuilderSeed();
        Assert.Equal((theme, seed), (VelkinReplayManager.GetThemeForGhost(), WorldBuilder.rngSeed));
    }
}
