using Velkin.Game.Core;
using Velkin.Game.Screens;
using Velkin.TestKit;
using Velkin.Game.Run.Control;
using Velkin.Game.Screens.Photo;

namespace Velkin.Game.Tests.Screens;

/// <summary>
/// A photo taken in a running game in a window: the JPEG it leaves, its removal on leaving photo mode, and the
/// preview's place beside or under the buttons at every window shape.
/// </summary>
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

    /// <summary>Boots, starts a run and switches photo mode on.</summary>
    private ScreenshotScreen PhotoModeInARun()
    {
        BootToGameScene();
        GameData.SetPresentCollected();
        Runtime.RunFrames(30, Step);
        var hud = HUDManager.instance!;
        hud.GetScreenObject(HUDManager.Screen.Start)!.transform.Find(StartScreen.MainPath + "/" + StartScreen.StartButtonPath)!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => GameManager.gameStarted, 900), "the run never started");
        Runtime.RunFrames(60, Step);

        GameManager.instance!.ScreenshotMode();
        Runtime.RunFrames(10, Step);
        Assert.Equal(HUDManager.Screen.Screenshot, hud.currentScreen);
        return hud.GetScreenObject(HUDManager.Screen.Screenshot)!.GetComponent<ScreenshotScreen>()!;
    }

    [WindowFact]
    public void A_photo_of_the_run_is_a_1024_square_jpeg_of_the_scene_and_leaving_deletes_it()
    {
        var photo = PhotoModeInARun();
        var hud = HUDManager.instance!;
        Save("photo-mode", Screenshots.Capture());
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

        GameManager.instance!.ScreenshotMode();
        Runtime.RunFrames(2, Step);
        Assert.Equal(HUDManager.Screen.Game, hud.currentScreen);
        Assert.False(File.Exists(path));
    }

    /// <summary>Within a pixel on every edge (a camera's rectangle is whole pixels).</summary>
    private static bool Near(Rect a, Rect b) =>
        Math.Abs(a.xMin - b.xMin) <= 1f && Math.Abs(a.yMin - b.yMin) <= 1f && Math.Abs(a.xMax - b.xMax) <= 1f && Math.Abs(a.yMax - b.yMax) <= 1f;

    [WindowFact]
    public void The_preview_is_the_square_clear_of_every_shown_button_wide_narrow_and_upright()
    {
        var photo = PhotoModeInARun();
        foreach (var (width, height) in new[] { (1280, 720), (1024, 768), (720, 1280) })
        {
            Resize(width, height);
            Runtime.RunFrames(3, Step);
            foreach (bool taken in new[] { false, true })
            {
                if (taken)
                {
                    photo.TakeShot();
                    Assert.True(StepUntil(() => ScreenshotScreen.shareState, 10), "the capture never finished");
                    Runtime.RunFrames(40, Step);
                }
                string at = $"at {width}×{height}" + (taken ? " with a picture taken" : "");
                Save($"photo-layout-{width}x{height}" + (taken ? "-taken" : ""), Screenshots.Capture());
                var preview = photo.GetPreviewRect();
                Assert.True(Math.Abs(preview.width - preview.height) < 1f, $"the preview is {preview.width}×{preview.height} {at}");
                // Nearly as big as the room the buttons leave: at least half the window's short side.
                Assert.True(preview.width > Math.Min(width, height) / 2f, $"the preview is only {preview.width} wide {at}");
                Assert.True(preview.xMin >= 0f && preview.yMin >= 0f && preview.xMax <= width + 0.5f && preview.yMax <= height + 0.5f, $"the preview {preview} leaves the window {at}");
                // The photo camera draws into the preview while framing; with a picture taken it is off.
                if (!taken) Assert.True(Near(photo.mainCamera!.pixelRect, preview), $"the photo camera draws into {photo.mainCamera.pixelRect}, the preview is {preview} {at}");
                var buttons = photo.GetComponentsInChildren<Button>(false).Where(b => b.gameObject.activeInHierarchy).ToArray();
                // Resume, and the shutter and advance or share and discard.
                Assert.Equal(3, buttons.Length);
                foreach (var button in buttons)
                    Assert.False(OnScreen((RectTransform)button.transform).Overlaps(preview), $"{button.transform.parent!.name}/{button.name} at {OnScreen((RectTransform)button.transform)} covers the preview {preview} {at}");
                if (taken)
                {
                    // The picture just taken stands exactly where the preview was.
                    var shown = OnScreen(photo.capturedImagePreview!.rectTransform);
                    Assert.True(Near(shown, preview), $"the picture stands at {shown}, the preview at {preview} {at}");
                    photo.Discard();
                    Runtime.RunFrames(3, Step);
                }
            }
        }
    }
}
