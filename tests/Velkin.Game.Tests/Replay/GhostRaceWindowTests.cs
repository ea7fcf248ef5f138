/*
 * Plays one run to a crash, queues its recording as a challenge, reloads the scene and checks that
 * the second run shows the ghost ahead of the player. The ghost is judged twice, by its physics
 * position and by pale blue pixels in a captured picture. StartRun brings each run to the point
 * where play has begun. It is given the previous GameManager, so the second wait cannot succeed on
 * the run being left.
 */
using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Replays;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Replay;

[Collection("Window")]
public sealed class GhostRaceWindowTests : AppFixture
{
    public GhostRaceWindowTests(WindowFixture window) => window.Reset(drawsEveryFrame: false);

    /// <summary>
    /// The index alone cannot tell a reloaded scene from the old one, so the manager must also
    /// differ from the one passed in; null accepts whichever manager is there.
    /// </summary>
    private static bool InGameScene(GameManager? old) =>
        SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && GameManager.instance is { } gm && gm && gm != old;

    [WindowFact]
    public void A_ghost_race_shows_the_recorded_ghost_ahead_of_the_player()
    {
        // A fixed road and theme: the picture is checked by its colours.
        RandomStreams.Seed(5);
        GameLauncher.Boot(new LaunchSettings(false, false));
        var first = StartRun(null);
        string recorded = first.playerVehicle!.name;
        Runtime.RunFrames(150, Step);
        first.playerVehicle!.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(60, Step);

        // The order matters: the run is ended first, then its ghost is fetched and queued, and
        // only then is the scene left, so that the next run starts with the challenge set.
        VelkinReplayManager.NotifyOnGameEnd();
        VelkinReplayManager.ChallengeThisReplayNext(VelkinReplayManager.NextGhost()!);
        first.GoToScene(GameManager.BRIDGE_SCENE, false, false, true);
        var gm = StartRun(first);
        Runtime.RunFrames(40, Step);

        Assert.True(VelkinReplayManager.ChallengingReplay());
        var feedback = CommonScreen.instance!.feedbackText!;
        Assert.Equal(Translation.Get(VelkinReplayManager.YourGhostStartKey), feedback.text);
        Assert.True(feedback.gameObject.activeInHierarchy, "the feedback line is hidden");
        Assert.True(feedback.GetComponentInParent<CanvasGroup>()!.alpha > 0.9f, "the feedback line has not faded in");
        var ghost = VelkinReplayManager.ghostReplay!.ghostVehicle!;
        var player = gm.playerVehicle!;
        // Ahead means a larger Z. The lower bound of 6 keeps the ghost clear of the player, and
        // the upper bound of 20 keeps it near enough to be looked for on screen.
        Assert.InRange(ghost.rBody!.position.Z - player.rBody!.position.Z, 6f, 20f);

        // Sparks flying beyond the ghost: glowing effects drawn before its see-through body must not hide it.
        FXManager.instance!.CreateFX(FXManager.FXType.Spark, ghost.rBody.position + new Vector3(1.5f, 0f, 40f), Quaternion.Identity);
        Runtime.RunFrames(3, Step);
        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", "ghost-race.png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());

        // The see-through pale blue ghost stands on the road ahead of the player's car, around its place on screen.
        var at = Camera.main!.WorldToScreenPoint(ghost.rBody.position);
        int ghostly = 0;
        // A window of 160 by 120 pixels sampled at every second pixel gives 80 x 60 = 4800
        // samples, of which more than 40 must match.
        for (int y = (int)at.Y - 60; y < (int)at.Y + 60; y += 2)
            for (int x = (int)at.X - 80; x < (int)at.X + 80; x += 2)
            {
                if (x < 0 || y < 0 || x >= shot.width || y >= shot.height) continue;
                Color32 c = shot.GetPixel(x, y);
                // Pale blue needs blue well above red and green above red: (150, 180, 200) counts,
                // while a grey (150, 150, 150) does not.
                if (c.b > 120 && c.b > c.r + 25 && c.g > c.r) ghostly++;
            }
        Assert.True(ghostly > 40, $"no ghost around {at} ({ghostly} pale blue samples; recorded {recorded}, ghost {ghost.name}, player {player.name})");
    }

    /// <summary>Waits for a new game scene, then does what the title screen's drive control does and waits out the intro.</summary>
    private static GameManager StartRun(GameManager? old)
    {
        Assert.True(StepUntil(() => InGameScene(old), 900), "the game scene never activated");
        Runtime.RunFrames(20, Step);
        var gm = GameManager.instance!;
        HUDManager.instance!.GoToScreen(HUDManager.Screen.Game);
        gm.StartGameIntro();
        Assert.True(StepUntil(() => GameManager.gameStarted, 600), "the intro cutscene never ended");
        return gm;
    }
}
