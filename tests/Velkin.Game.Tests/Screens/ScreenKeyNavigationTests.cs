using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.UI;
using Velkin.Game.Content.Screens;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// Every screen's controls by the arrow keys and by a pad, reached as a player reaches each screen: it opens with a control
/// focused, every control is reachable from it, and from every control each direction in which another control lies
/// moves the focus that way, onto a control straight ahead when there is one.
/// </summary>
[Collection("Runtime")]
public sealed class ScreenKeyNavigationTests : TitleRunFixture
{
    private const string PadName = "Xbox Wireless Controller";

    private static readonly (KeyCode key, Vector2 dir)[] Arrows =
    [
        (KeyCode.LeftArrow, new Vector2(-1f, 0f)), (KeyCode.RightArrow, new Vector2(1f, 0f)),
        (KeyCode.UpArrow, new Vector2(0f, 1f)), (KeyCode.DownArrow, new Vector2(0f, -1f)),
    ];

    private static readonly string[] Screens =
        ["title", "quit dialog", "road menu", "settings", "credits", "more games", "pause", "photo mode", "crash", "present", "game over"];

    /// <summary>Every screen by the keyboard's arrows and by a pad's D-pad; a few by the pad's stick.</summary>
    public static TheoryData<string, string> screens
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var s in Screens) data.Add(s, "keys");
            foreach (var s in Screens) data.Add(s, "D-pad");
            foreach (var s in new[] { "title", "pause", "photo mode", "game over" }) data.Add(s, "stick");
            return data;
        }
    }

    /// <summary>One move by the device: an arrow tap, or a push of the pad's D-pad or left stick (its y axes read down positive).</summary>
    private static void Move(string device, KeyCode arrow, Vector2 dir)
    {
        if (device == "keys")
        {
            SelectionInput.Tap(arrow);
            return;
        }
        int x = device == "D-pad" ? 4 : 0;
        if (dir.X != 0f) SelectionInput.Push(x, dir.X);
        else SelectionInput.Push(x + 1, -dir.Y);
    }

    [Theory]
    [MemberData(nameof(screens))]
    public void Every_control_is_reachable_and_no_direction_towards_another_is_a_dead_end(string screen, string device)
    {
        if (device != "keys") VirtualInput.SetJoystickNames(PadName);
        Reach(screen);
        Runtime.RunFrames(3, Step);
        var first = Gamepad.GetCurrentlySelected();
        Assert.True(first is not null && first.activeInHierarchy, $"{screen}: opens with nothing focused");
        var scope = NearestControl.Scope(first!.transform);
        var controls = Controls(scope).Select(c => Path(c.transform)).ToList();
        Assert.Contains(Path(first.transform), controls);

        var faults = new List<string>();
        var reached = new HashSet<string> { Path(first.transform) };
        var queue = new Queue<string>(reached);
        while (queue.Count > 0)
        {
            string fromPath = queue.Dequeue();
            foreach (var (key, dir) in Arrows)
            {
                // A move out of a menu may close it: the screen is reached again for the next probe.
                if (Find(fromPath) is not { } from)
                {
                    Reach(screen);
                    Runtime.RunFrames(3, Step);
                    from = Find(fromPath) ?? throw new InvalidOperationException($"{screen}: {fromPath} is gone");
                }
                var shown = Controls(NearestControl.Scope(from.transform)).ToList();
                bool somethingThatWay = shown.Any(c => !ReferenceEquals(c, from) && Towards(from, c, dir, 1f));
                // A control straight that way (level with this one across the move) and no farther than where the move
                // went is where it should have gone: the move did not step aside past it.
                var straight = shown.Where(c => !ReferenceEquals(c, from) && Level(from, c, dir)).ToList();
                EventSystem.current!.SetSelectedGameObject(from.gameObject);
                // A tap comes once the focus set here has been drawn: a press in the frame the focus changed was made
                // before it showed and moves nothing. A push waits out the module's repeat interval since the last
                // move, as a thumb's second push does.
                Runtime.RunFrames(device == "keys" ? 1 : 8, Step);
                Assert.Same(from.gameObject, Gamepad.GetCurrentlySelected());
                Move(device, key, dir);
                Runtime.Frame(Step);
                var to = Gamepad.GetCurrentlySelected()?.GetComponent<Selectable>();
                if (to is null) { faults.Add($"{Name(from)} {key}: the focus went"); continue; }
                if (somethingThatWay && (ReferenceEquals(to, from) || !Towards(from, to, dir, NearestControl.Spread)))
                    faults.Add($"{Name(from)} {key}: went to {Name(to)}");
                else if (!ReferenceEquals(to, from) && !straight.Contains(to) && straight.FirstOrDefault(c => Along(from, c, dir) <= Along(from, to, dir) + 5f) is { } passed)
                    faults.Add($"{Name(from)} {key}: went to {Name(to)}, past {Name(passed)} straight that way");
                string toPath = Path(to.transform);
                if (controls.Contains(toPath) && reached.Add(toPath)) queue.Enqueue(toPath);
            }
        }
        faults.AddRange(controls.Where(c => !reached.Contains(c)).Select(c => $"{c}: never reached"));
        Assert.True(faults.Count == 0, $"{screen} ({scope.name}):\n" + string.Join("\n", faults));
    }

    private static IEnumerable<Selectable> Controls(Transform scope) => EngineObject.FindObjectsOfType<Selectable>()
        .Where(s => s.isActiveAndEnabled && s.IsInteractable() && s.navigation.mode != Navigation.Mode.None && s.transform.IsChildOf(scope));

    private static string Path(Transform t) => t.parent is { } p ? Path(p) + "/" + t.name : t.name;

    private static Selectable? Find(string path) => EngineObject.FindObjectsOfType<Selectable>()
        .FirstOrDefault(s => s.isActiveAndEnabled && s.IsInteractable() && Path(s.transform) == path);

    private static string Name(Selectable s) => (s.transform.parent is { } p ? p.name + "/" + s.name : s.name) + $" at {Centre(s):F0}";

    /// <summary>
    /// Whether <paramref name="to"/> lies that way of <paramref name="from"/>, within the given spread off the line, measured
    /// to the nearest point of its rectangle (a wide banner straight above a button lies up from it).
    /// </summary>
    private static bool Towards(Selectable from, Selectable to, Vector2 dir, float spread)
    {
        var (min, max) = Rect(to);
        var d = Centre(to) - Centre(from);
        float along = Vector2.Dot(d, dir);
        float half = MathF.Abs(dir.X) * (max.Y - min.Y) / 2f + MathF.Abs(dir.Y) * (max.X - min.X) / 2f;
        float off = MathF.Max(0f, MathF.Abs(d.X * dir.Y - d.Y * dir.X) - half);
        return along > 1f && off <= along * spread;
    }

    private static float Along(Selectable from, Selectable to, Vector2 dir) => Vector2.Dot(Centre(to) - Centre(from), dir);

    /// <summary>Whether <paramref name="to"/> lies that way of <paramref name="from"/> with the two rectangles overlapping across the move.</summary>
    private static bool Level(Selectable from, Selectable to, Vector2 dir)
    {
        var (a0, a1) = Rect(from);
        var (b0, b1) = Rect(to);
        bool across = dir.X != 0f ? a0.Y < b1.Y - 1f && b0.Y < a1.Y - 1f : a0.X < b1.X - 1f && b0.X < a1.X - 1f;
        return across && Along(from, to, dir) > 1f;
    }

    private static Vector2 Centre(Selectable s)
    {
        var (min, max) = Rect(s);
        return (min + max) / 2f;
    }

    private static (Vector2 min, Vector2 max) Rect(Selectable s)
    {
        var corners = new Vector3[4];
        s.rectTransform.GetWorldCorners(corners);
        return (new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
            new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
    }

    private static Transform Screen(HUDManager.Screen screen) => hud.GetScreenObject(screen)!.transform;

    private static void Press(string screenPath, HUDManager.Screen on)
    {
        var button = Screen(on).Find(screenPath)!.GetComponent<Selectable>()!;
        // A screen that has just opened focuses its first control on the next frame.
        Runtime.RunFrames(10, Step);
        EventSystem.current!.SetSelectedGameObject(button.gameObject);
        Runtime.Frame(Step);
        SelectionInput.Tap(KeyCode.Return);
        Runtime.RunFrames(30, Step);
    }

    private static void Reach(string screen)
    {
        if (screen is "pause" or "photo mode" or "crash" or "present" or "game over")
        {
            // A player who has never opened a coin present meets one after the first run.
            DriveFromTitle(screen == "present" ? null : static () => Velkin.Game.Core.GameData.SetPresentCollected());
            Runtime.RunFrames(60, Step);
            switch (screen)
            {
                case "pause":
                    SelectionInput.Tap(KeyCode.Escape);
                    WaitForScreen(HUDManager.Screen.Pause, 30);
                    return;
                case "photo mode":
                    SelectionInput.Tap(KeyCode.P);
                    WaitForScreen(HUDManager.Screen.Screenshot, 30);
                    return;
            }
            CrashIntoBarrier(manager.playerVehicle!);
            WaitForScreen(HUDManager.Screen.Crashed, 60);
            var end = screen switch { "present" => HUDManager.Screen.PresentCollect, "game over" => HUDManager.Screen.GameOver, _ => HUDManager.Screen.Crashed };
            Assert.True(StepUntil(() => hud.currentScreen == end, 60 * 40), $"no {end} screen; on {hud.currentScreen}");
            if (end != HUDManager.Screen.Crashed) Runtime.RunFrames(120, Step);
            return;
        }
        LoadGameScene(static () => Velkin.Game.Core.GameData.SetPresentCollected());
        // The controller layer finds the scene's input module a second or two after the load.
        Assert.True(StepUntil(() => Gamepad.currentInputModule is not null, 60 * 4), "the controller layer never found the input module");
        var main = StartScreen.MainPath + "/";
        // The title takes presses once its opening is over, and then focuses DRIVE.
        var drive = Screen(HUDManager.Screen.Start).Find(main + StartScreen.StartButtonPath)!.GetComponent<Selectable>()!;
        Assert.True(StepUntil(() => drive.IsInteractable() && Gamepad.GetCurrentlySelected() == drive.gameObject, 60 * 4), "the title never focused DRIVE");
        Runtime.RunFrames(10, Step);
        switch (screen)
        {
            case "quit dialog":
                SelectionInput.Tap(KeyCode.Escape);
                Runtime.RunFrames(30, Step);
                break;
            case "road menu":
                Press(main + StartScreen.ThemeButtonPath, HUDManager.Screen.Start);
                break;
            case "settings" or "credits" or "more games":
                Press(main + StartScreen.SettingsButtonPath, HUDManager.Screen.Start);
                WaitForScreen(HUDManager.Screen.Settings, 30);
                if (screen == "credits") Press(SettingsScreen.CreditsPath, HUDManager.Screen.Settings);
                if (screen == "credits") WaitForScreen(HUDManager.Screen.Credits, 30);
                if (screen == "more games")
                {
                    Press(SettingsScreenBuilder.MoreGamesPath, HUDManager.Screen.Settings);
                    WaitForScreen(HUDManager.Screen.Tarvex, 30);
                }
                break;
        }
    }
}
