/*
 * Takes a player through one long session, from the title by way of restart, ghost race, vehicle
 * change, costume change and prize, and checks the rider at the start of each run. Every leg goes
 * the same way: crash, continue to the game-over screen, press a button there, wait for the scene
 * that follows, then call Check. The legs build on each other, since each starts from the game
 * manager and saved choices the last one left. Warnings gather in one list from construction on,
 * and Check fails if there are any.
 */
using Velkin.Game.Content.Drivers;
using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.Game.Screens.Rewards;
using Velkin.Game.Screens.Selection;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;
using Stage = Velkin.Game.Screens.Rewards.PrizeScreenCameraController;

namespace Velkin.Game.Tests.Run;

/// <summary>Every way a player comes to a run, in a car and on a bike: no animator complaint, and a rider in the riding pose.</summary>
[Collection("Runtime")]
public sealed class RunPathPoseTests : TitleRunFixture
{
    /// <summary>
    /// Never cleared during a test, so a warning fails the first Check that comes after it, and the
    /// path in that message tells which leg raised it.
    /// </summary>
    private readonly List<string> warnings = [];
    /// <summary>
    /// The prize stage's random source is static and the test replaces it, so the old one is kept
    /// here for Dispose to put back.
    /// </summary>
    private readonly Func<int, int> keptRandom = Stage.randomIndex;

    public RunPathPoseTests() => Debug.warningLogged += warnings.Add;

    public override void Dispose()
    {
        // The event is static: left subscribed, it would keep this instance alive and go on
        // filling its list during other tests. Removal works with a fresh delegate because
        // delegates with the same target and method are equal.
        Debug.warningLogged -= warnings.Add;
        Stage.randomIndex = keptRandom;
        base.Dispose();
    }

    /// <summary>
    /// Shares its name with the Vehicle type; where a type is expected, as in FindObjectsOfType,
    /// the name still means the type. Gives -1 for an unknown prefab.
    /// </summary>
    private static int Vehicle(string prefab) => Array.FindIndex(VehicleInfoSet.instance!.data, v => v.prefabName == prefab);

    private static void Press(HUDManager.Screen screen, string path)
    {
        var button = hud.GetScreenObject(screen)!.transform.Find(path)!.GetComponent<Button>()!;
        // The button must be active and interactable, as for a player, before its click handler is
        // invoked directly; this waits out screens that are still coming in.
        Assert.True(StepUntil(() => button.isActiveAndEnabled && button.IsInteractable(), 300), $"{screen}/{path} cannot be pressed");
        button.onClick.Invoke();
    }

    // Crash, then CONTINUE from the crash screen to the game-over screen.
    private static GameManager CrashAndContinue()
    {
        // Taken before the crash and returned, so that callers can tell this scene's manager from
        // the next one's.
        var gm = manager;
        CrashIntoBarrier(gm.playerVehicle!);
        WaitForScreen(HUDManager.Screen.Crashed, 600);
        Press(HUDManager.Screen.Crashed, CrashScreen.EndButtonPath);
        WaitForScreen(HUDManager.Screen.GameOver, 300);
        return gm;
    }

    /// <summary>
    /// A manager other than the one left behind proves that the scene was replaced; without that
    /// test the old scene could satisfy the wait at once. The pattern's "or" joins only the two
    /// screens, so the manager conditions hold for both.
    /// </summary>
    private static void WaitForNewScene(GameManager left) =>
        Assert.True(StepUntil(() => GameManager.instance is { } next && next && next != left && hud.currentScreen is HUDManager.Screen.Start or HUDManager.Screen.Game, 600), "the game scene never came back");

    private void Check(string path, bool bike)
    {
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), $"{path}: the run never started");
        // Half a second of game time lets the riders settle into the pose and late warnings come
        // in.
        GameSeconds(0.5f);
        // The player's rider and, in a ghost race, the ghost's.
        var riders = EngineObject.FindObjectsOfType<Vehicle>().Where(v => v.myDriver is not null).Select(v => v.myDriver!).ToList();
        // Guards the loop below: if the search missed the player's rider, his pose would go
        // unchecked.
        Assert.Contains(manager.playerVehicle!.myDriver!, riders);
        Assert.True(warnings.Count == 0, $"{path}: {string.Join("; ", warnings)}");
        // Cars are held only to the absence of warnings; the riding animation and fit belong to
        // bikes.
        if (!bike) return;
        foreach (var rider in riders)
        {
            var animator = rider.myAnimator!;
            Assert.True(animator.enabled && animator.runtimeAnimatorController is not null, $"{path}: {rider.name} has no riding animation");
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RidingAnimation.RidingState), $"{path}: {rider.name} is not in the riding pose");
            Assert.True(rider.riding is { enabled: true }, $"{path}: {rider.name}'s riding fit is off");
        }
    }

    [Theory]
    [InlineData("Vehicle_Rustbucket", "Vehicle_Hatchback", false)]
    [InlineData("Vehicle_Dirtbike", "Vehicle_Sportster", true)]
    public void Drive_restart_ghost_race_vehicle_and_costume_change_and_prize_all_start_cleanly(string first, string second, bool bike)
    {
        // Filled in by the callback below; the starting -1 is there because a lambda can't capture
        // unassigned locals.
        int chosen = -1, next = -1, cowboy = -1;
        LoadGameScene(() =>
        {
            (chosen, next, cowboy) = (Vehicle(first), Vehicle(second), CostumeInfoSet.GetIndex("qz.zeela.cowboy"));
            // Both vehicles and the costume are unlocked up front, so that the later legs can
            // choose them without earning them.
            GameData.SetVehicleUnlocked(chosen);
            GameData.SetVehicleUnlocked(next);
            GameData.SetVehicle(chosen);
            GameData.SetCostumeUnlocked(cowboy);
            GameData.SetPresentCollected();
        });
        PressDrive(900);
        Check("DRIVE", bike);

        var left = CrashAndContinue();
        Press(HUDManager.Screen.GameOver, GameOverScreen.RestartButtonPath);
        WaitForNewScene(left);
        Check("RESTART", bike);

        left = CrashAndContinue();
        Press(HUDManager.Screen.GameOver, GameOverScreen.GhostChallengeButtonPath);
        WaitForNewScene(left);
        Check("RACE GHOST", bike);

        CrashAndContinue();
        Press(HUDManager.Screen.GameOver, GameOverScreen.VehicleButtonPath);
        // The pattern fails on null too, so this waits both for the screen to exist and for its
        // transition to end.
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<VehicleScreen>() is { inTransition: false }, 600), "the vehicle scene never opened");
        var vehicles = EngineObject.FindObjectOfType<VehicleScreen>()!;
        vehicles.GoToVehicle(next);
        vehicles.OnUseClicked();
        Assert.True(StepUntil(() => GameManager.instance is { } a && a && hud.currentScreen == HUDManager.Screen.Start, 600), "the vehicle scene did not go back");
        PressDrive(900);
        Check("vehicle change", bike);

        CrashAndContinue();
        Press(HUDManager.Screen.GameOver, GameOverScreen.CostumeButtonPath);
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 600), "the costume scene never opened");
        var costumes = EngineObject.FindObjectOfType<CostumeScreen>()!;
        costumes.GoToCostume(cowboy);
        costumes.OnUseClicked();
        Assert.True(StepUntil(() => GameManager.instance is { } b && b && hud.currentScreen == HUDManager.Screen.Start, 600), "the costume scene did not go back");
        // The cowboy costume belongs to driver 1, so using it must have switched the driver as
        // well.
        Assert.Equal(1, GameData.GetDriver());
        PressDrive(900);
        Check("costume change", bike);

        // A costume prize won from the game-over screen, taken into use.
        left = CrashAndContinue();
        var candidates = Stage.Candidates(false);
        // With the random source pinned to 0 below, the first candidate is the one expected to be
        // won. It is read before the pick, which may change the list.
        int won = candidates[0].index;
        // Pays for exactly one prize, before the prize screen opens.
        GameData.AddPresentCoins(PrizeUse.Price());
        hud.GoToScreen(HUDManager.Screen.Prize);
        var prize = hud.GetScreenObject(HUDManager.Screen.Prize)!.GetComponent<PrizeScreen>()!;
        // Must be in place before the costume button and the pick, or the prize would not be
        // predictable.
        Stage.randomIndex = _ => 0;
        Press(HUDManager.Screen.Prize, PrizeScreen.PickBannerPath + "/" + PrizeScreen.CostumeButtonPath);
        prize.prizeScreenSystem!.GetComponent<Stage>()!.Pick(0);
        Press(HUDManager.Screen.Prize, PrizeScreen.UsePath);
        // Using the prize must also switch to the driver its costume belongs to.
        Assert.Equal(CostumeInfoSet.Get(won)!.driver, GameData.GetDriver());
        // The manager from before the crash is passed in, so DRIVE is pressed in the new scene and
        // not in the one being left.
        WaitForNewScene(left);
        PressDrive(900);
        Check("prize", bike);
    }
}
