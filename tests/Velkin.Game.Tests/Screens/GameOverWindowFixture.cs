using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Screens;

/// <summary>A run started from the title's drive button, and the game-over screen it ends on, judged wide and square.</summary>
public abstract class GameOverWindowFixture(WindowFixture window) : GameWindowFixture(window)
{
    protected static HUDManager hud => HUDManager.instance!;

    /// <summary>Boots to the title with the present collected, runs <paramref name="atTitle"/> there, then presses DRIVE.</summary>
    protected static void DriveFromTitle(Action? atTitle = null)
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        atTitle?.Invoke();
        Runtime.RunFrames(30, Step);
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
    }

    /// <summary>The banner in each of the game-over screen's slots; each slot must hold one, shown.</summary>
    protected static Transform[] PlacedBanners(GameOverScreen screen)
    {
        var placed = screen.bannerSlot_ContentRoot.Select(h => h!.childCount == 1 ? h.GetChild(0) : null).ToArray();
        Assert.All(placed, p => Assert.True(p is not null && p.gameObject.activeInHierarchy));
        return placed!;
    }

    /// <summary>Where a rectangle of the interface stands in window pixels.</summary>
    protected static Rect Box(RectTransform rect)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        float minX = c.Min(p => p.X), minY = c.Min(p => p.Y);
        return new Rect(minX, minY, c.Max(p => p.X) - minX, c.Max(p => p.Y) - minY);
    }

    protected static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 1f && b.xMin < a.xMax - 1f && a.yMin < b.yMax - 1f && b.yMin < a.yMax - 1f;

    /// <summary>At 1280×720 and 1024×768: photographs the screen as <paramref name="name"/>-WxH and checks it.</summary>
    protected void AtBothSizes(string name, Action<int, int, Texture2D> check)
    {
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768) })
        {
            Resize(width, height);
            Runtime.RunFrames(5, Step);
            check(width, height, Photograph($"{name}-{width}x{height}"));
        }
    }
}
