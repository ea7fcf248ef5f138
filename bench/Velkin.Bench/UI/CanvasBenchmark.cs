/*
 * Times a frame of engine UI beside the same picture drawn with direct Raylib calls. Each case has
 * its own setup, chosen by target name, and both setups open the window first because drawing and
 * font loading need it. The two cases share the grid positions and the frame counter that varies
 * the texts, so a change to layout, sizes or strings in one must be repeated in the other for the
 * ratio to mean anything. Cleanup closes the window for either case.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Color = Velkin.Engine.Maths.Color;
using Image = Velkin.Engine.UI.Image;

namespace Velkin.Bench.UI;

/// <summary>
/// One 1280×720 frame of an overlay canvas of 500 images and 200 texts whose meshes are rebuilt every frame,
/// against raw Raylib drawing the same 500 rectangles and 200 strings. Run under Xvfb; the ratio is the figure.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 8)]
public class CanvasBenchmark
{
    /// <summary>
    /// The position grids are sized for these counts: 25 columns by 20 rows of images and 10
    /// columns by 20 rows of texts. Larger counts would add rows beyond the 720-pixel height.
    /// </summary>
    private const int Images = 500, Texts = 200;
    private WindowHost? host;
    private Image[] images = Array.Empty<Image>();
    private Text[] texts = Array.Empty<Text>();
    private Raylib_cs.Font rawFont;
    /// <summary>
    /// Advanced once per measured frame in either case; its remainder by 7 shifts the numbers in
    /// the texts.
    /// </summary>
    private int frame;

    /// <summary>
    /// Fills rows of 25 from the bottom-left, with integer division giving the row: image 27 is
    /// column 2, row 1, at (120, 54). The last, 499, sits at (1220, 666) and with its 40×24 size
    /// still ends inside the window.
    /// </summary>
    private static Vector2 ImagePosition(int i) => new(20 + i % 25 * 50, 20 + i / 25 * 34);

    /// <summary>
    /// The same scheme with ten to a row: text 199 is at (1144, 675), and its 120×30 box ends at
    /// (1264, 705).
    /// </summary>
    private static Vector2 TextPosition(int i) => new(10 + i % 10 * 126, 10 + i / 10 * 35);

    private void OpenWindow()
    {
        host = new WindowHost(1280, 720, "Velkin canvas benchmark", resizable: false);
        // Makes the new window the runtime's host, so it must come before any game object is
        // created.
        Runtime.Reset(host);
    }

    [GlobalSetup(Target = nameof(EngineCanvas))]
    public void SetupEngine()
    {
        OpenWindow();
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        images = new Image[Images];
        for (int i = 0; i < Images; i++)
        {
            var go = new GameObject("Image", canvasObject.transform);
            var rt = go.AddComponent<RectTransform>();
            // With anchors and pivot all at zero, the position is the offset of the image's
            // bottom-left corner from the canvas's bottom-left corner, which is why the raw case
            // has to flip Y.
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = ImagePosition(i);
            rt.sizeDelta = new Vector2(40, 24);
            images[i] = go.AddComponent<Image>();
            // The cast keeps the division fractional; with integers every hue would be 0. Hues run
            // from 0 to 0.998.
            images[i].color = Color.HSVToRGB(i / (float)Images, 0.7f, 0.9f);
        }
        texts = new Text[Texts];
        for (int i = 0; i < Texts; i++)
        {
            var go = new GameObject("Text", canvasObject.transform);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = TextPosition(i);
            rt.sizeDelta = new Vector2(120, 30);
            texts[i] = go.AddComponent<Text>();
            texts[i].fontSize = 16;
            texts[i].text = "Score " + i;
        }
        // Runs a few frames before measurement, so the work of the very first frames stays out of
        // the timings.
        Runtime.RunFrames(3);
    }

    [GlobalSetup(Target = nameof(RawRaylib))]
    public void SetupRaw()
    {
        OpenWindow();
        // Loading uploads the glyph atlas to the graphics card, so the window must already be
        // open. Size 16 matches both the engine texts and the size passed when drawing; null with
        // 0 asks for the default character set.
        rawFont = Raylib.LoadFontEx(Path.Combine(Resources.rootDirectory, "fonts", "DejaVuSans.ttf"), 16, null, 0);
    }

    [Benchmark(Baseline = true, Description = "raw Raylib 500 rectangles + 200 strings")]
    public void RawRaylib()
    {
        frame++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < Images; i++)
        {
            var p = ImagePosition(i);
            // Raylib measures Y downwards from the top and places a rectangle by its top-left
            // corner, so the height is subtracted as well: image 0, at Y 20, is drawn at 720 - 20
            // - 24 = 676. The colour terms stay within a byte, red 0 to 254 and green 101 to 200.
            Raylib.DrawRectangle((int)p.X, 720 - (int)p.Y - 24, 40, 24, new Raylib_cs.Color(i % 255, 200 - i % 100, 180, 255));
        }
        for (int i = 0; i < Texts; i++)
        {
            var p = TextPosition(i);
            // The remainder binds before the sum, so text 10 in frame 9 reads "Score 12", the same
            // string the engine case sets for that index and frame.
            Raylib.DrawTextEx(rawFont, "Score " + (i + frame % 7), new Vector2(p.X, 720 - p.Y - 30), 16, 1, Raylib_cs.Color.White);
        }
        // Submits the batched draws and swaps the buffers, so presenting the frame is part of the
        // measured time.
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine canvas, 500 images + 200 texts rebuilt")]
    public void EngineCanvas()
    {
        frame++;
        // The remainder differs between consecutive frames, even when it wraps from 6 to 0, so
        // every text gets a new string and cannot keep its old mesh.
        for (int i = 0; i < Texts; i++) texts[i].text = "Score " + (i + frame % 7);
        // The images do not change between frames, so they are marked dirty by hand to have their
        // meshes rebuilt too.
        for (int i = 0; i < Images; i++) images[i].SetVerticesDirty();
        Runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The null check lets cleanup pass when no window was created.
        host?.Close();
        host = null;
    }
}
