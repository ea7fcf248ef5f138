/*
 * Checks the achievement, leaderboard and sign-in layer against its configuration, without a real
 * game service. The constructor resets the process-wide runtime, social and achievement state and
 * then connects the save record's products, so each test starts from known progress. Tests set
 * progress directly or through GameData.ApplyAchievements and then read two things back: the
 * stored fraction and the dirty flag, which is indexed by an achievement's resource id.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Services;

namespace Velkin.Game.Tests.Online;

[Collection("Runtime")]
public sealed class GamesServicesTests : IDisposable
{
    public GamesServicesTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Social.Reset();
        SaveRecordProducts.Connect();
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    [Fact]
    public void Configuration_lists_the_record_achievements_and_the_leaderboard_in_resource_order()
    {
        var config = GameCenter_GPGSConfig.instance;
        Assert.Equal(["distancebronze", "distancesilver", "distancegold", "flybronze", "flysilver", "flygold", "coinbronze", "coinsilver", "coingold"],
            config.achievements.OrderBy(a => a.Value.id).Select(a => a.Key));
        Assert.Equal(0, config.achievements["distancebronze"].id);
        Assert.Equal(1, config.achievements["distancesilver"].id);
        Assert.True(config.leaderboards.ContainsKey(Leaderboards.DISTANCE_LEADERBOARD));
        // Looks up an achievement by its service id and finds the configured key that holds the
        // same entry, so the two tables have to agree.
        Assert.Equal("distancegold", config.achievements.First(a => a.Value == Achievements.GetAchievementFromGPGSID("CgkIvlk0ACH0003")).Key);
    }

    [Fact]
    public void Progress_marks_dirty_only_when_it_rises()
    {
        Achievements.SetProgress("distancebronze", 0.5f);
        Assert.Equal(0.5f, Achievements.GetProgress("distancebronze"));
        Assert.True(Achievements.dirty[0]);
        Achievements.SetProgress("distancebronze", 0.5f);
        // Writing an equal value clears a flag that was set, so dirty describes the latest write
        // and does not accumulate.
        Assert.False(Achievements.dirty[0]);

        Achievements.SetProgress("coinbronze", 800, 500);
        // 800 of 500 would be 1.6; progress is expected to stop at 1.
        Assert.Equal(1f, Achievements.GetProgress("coinbronze"));
        Achievements.SetProgress("flygold", true);
        Assert.Equal(1f, Achievements.GetProgress("flygold"));

        Achievements.SetProgress("nosuchthing", 0.9f);
        Assert.Equal(0f, Achievements.GetProgress("nosuchthing"));
        Assert.False(Achievements.IdIsValid("nosuchthing"));

        Achievements.ReportAll();
        // Index 6 is coinbronze, counting the resource order from zero.
        Assert.True(Achievements.dirty[6]);
        Achievements.NoReport();
        Assert.DoesNotContain(true, Achievements.dirty);
    }

    [Fact]
    public void Save_record_statistics_reach_the_achievements()
    {
        GameData.current = new GameData();
        GameData.current.travelledDistanceTotal = 250;
        GameData.ApplyAchievements();
        // A total of 250 giving 0.5 corresponds to a bronze goal of 500.
        Assert.Equal(0.5f, Achievements.GetProgress("distancebronze"));
        Assert.True(Achievements.dirty[0]);
        GameData.ApplyAchievements();
        Assert.Equal(0.5f, Achievements.GetProgress("distancebronze"));
        Assert.False(Achievements.dirty[0]);
        GameData.ResetStatics();
    }

    [Fact]
    public void Nothing_signs_in_reports_or_answers()
    {
        Assert.False(GameCenter_GPGSManager.UserSignedIn || GameCenter_GPGSManager.UserSignInComplete || GameCenter_GPGSManager.SignInPending);
        GameCenter_GPGSManager.SignIn();
        Assert.False(GameCenter_GPGSManager.UserSignedIn);
        bool answered = false;
        Leaderboards.ReportScore(Leaderboards.DISTANCE_LEADERBOARD, 1000, true, _ => answered = true);
        Leaderboards.GetScores(Leaderboards.DISTANCE_LEADERBOARD, true, GKLeaderboardTimeScope.AllTime, 0, 25, _ => answered = true);
        // One frame gives a callback queued for later the chance to run before the test concludes
        // that none came.
        Runtime.Frame(1f / 60f);
        Assert.False(answered);
        Leaderboards.Show("unconfigured");
        // An unknown leaderboard must request no view at all; the configured one below requests
        // its service id behind a "leaderboard:" prefix.
        Assert.Null(Social.lastViewRequested);
        Leaderboards.Show(Leaderboards.DISTANCE_LEADERBOARD);
        Assert.Equal("leaderboard:CgkIvlk0LDB0001", Social.lastViewRequested);
    }
}
