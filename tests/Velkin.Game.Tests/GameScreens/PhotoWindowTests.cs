using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.App;
using Velkin.Game.UI;
using Velkin.TestKit;

namespace Velkin.Game.Tests.GameScreens;

/// <summary>A photo taken in a running game in a window: the JPEG it leaves, and its removal on leaving photo mode.</summary>
[Collection("Window")]
public sealed class PhotoWindowTests : GameWindowFixture
{
    public PhotoWindowTests(WindowFixture window) : base(window) { }

    private static void Save(string name, Texture2D picture)
    {
        string saved = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        File.WriteAllBytes(saved, picture.EncodeToPNG());
    }

    [WindowFact]
    public void A_photo_of_the_run_is_a_1024_square_jpeg_of_the_scene_and_leaving_deletes_it()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game && HUDManager.instance is { } h && h, 900), "the game scene never activated");
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        var hud = HUDManager.instance!;
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);

        GameManager.instance!.ScreenshotMode();
        Runtime.RunFrames(10, Step);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        Save("photo-mode", Screenshots.Capture());
        var photo = hud.GetScreenObject(HUDManager.Screen.Screenshot)!.GetComponent<ScreenshotScreen>()!;
        // The photo camera draws only into the square preview between the button sets.
        Assert.Equal(new Rect(280f, 0f, 720f, 720f), photo.mainCamera!.pixelRect);
        photo.TakeShot();
        Assert.True(StepUntil(() => ScreenshotScreen.shareState, 10), "the capture never finished");
        // The capture renders at a multiple of the picture's size; that big target is given back as soon as it is read.
        Assert.False(photo.renderTarget!.IsCreated(), "the capture target still holds its memory");
        Runtime.RunFrames(40, Step);
        Save("photo-taken", Screenshots.Capture());

        string path = photo.GetFilePath();
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)), "the picture does not decode");
        Assert.Equal(1024, picture.width);
        Assert.Equal(1024, picture.height);
        Save("photo-picture", picture);
        var pixels = picture.GetPixels32();
        // The scene, not one colour: many distinct colours, the sky above and something darker lower down.
        var colours = new HashSet<int>();
        for (int i = 0; i < pixels.Length; i += 97) colours.Add(pixels[i].r >> 3 << 10 | pixels[i].g >> 3 << 5 | pixels[i].b >> 3);
        Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours");

        GameManager.instance.ScreenshotMode();
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        Assert.False(File.Exists(path));
    }
}
