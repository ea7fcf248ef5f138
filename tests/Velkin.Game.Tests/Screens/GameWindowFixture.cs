using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Screens;

/// <summary>The game booted in a 1280×720 window, with the photographs its screens' tests take and judge.</summary>
public abstract class GameWindowFixture : AppFixture
{
    private readonly WindowFixture window;

    protected GameWindowFixture(WindowFixture window)
    {
        this.window = window;
        window.Reset(drawsEveryFrame: false);
        Resize(1280, 720);
    }

    public override void Dispose()
    {
        // The window server applies a size a few frames late; the next window test must find its own size.
        Resize(640, 360);
        base.Dispose();
    }

    protected void Resize(int width, int height) => window.Resize(width, height);

    /// <summary>Starts the game and waits for the game scene's screens.</summary>
    protected static void BootToGameScene()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && HUDManager.instance is { } h && h, 900), "the game scene never activated");
    }

    /// <summary>The window once the fader has settled, saved as a PNG under the given name.</summary>
    protected static Texture2D Photograph(string name)
    {
        StepUntil(() => Fader.instance is not { isFading: true }, 120);
        var shot = Screenshots.Capture();
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, shot.EncodeToPNG());
        return shot;
    }

    /// <summary>Left, bottom, right and top of a rectangle of the interface in window pixels.</summary>
    protected static Rect OnScreen(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>The share of sampled pixels in a window region (pixels from the bottom left) that match.</summary>
    protected static float Share(Texture2D shot, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2, all++)
                if (match(shot.GetPixel(x, y))) hit++;
        return hit / (float)Math.Max(1, all);
    }
}
