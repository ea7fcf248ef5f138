using Velkin.TestKit;

namespace Velkin.Engine.Tests.Rendering;

/// <summary>
/// The window's depth is cleared only where earlier frames drew, and while the scene is small not at all: each frame
/// draws in a nearer slice of the depth range. Nothing drawn now meets a stale depth.
/// </summary>
[Collection("Window")]
public sealed class WindowDepthTests : IDisposable
{
    private readonly WindowFixture window;

    public WindowDepthTests(WindowFixture window)
    {
        this.window = window;
        Fresh(slices: true);
    }

    public void Dispose() => WindowDepth.slicesAllowed = true;

    private void Fresh(bool slices)
    {
        window.Reset();
        WindowDepth.Invalidate();
        WindowDepth.slicesAllowed = slices;
    }

    // More frames than there are slices, so at least one ends them in a real clear.
    private const int Frames = WindowDepth.Slices + 4;

    // Runs one frame and reads what it showed: every frame is looked at, the one after a change included.
    private static Texture2D Frame() => Screenshots.Capture(frames: 1);

    [WindowTheory]
    [InlineData(1.5f, false)] // a small box above the middle: its rectangle alone is cleared, then slices
    [InlineData(9f, true)] // a box over most of the window: whole clears in the full range, then small frames
    public void A_far_box_shows_where_a_near_box_stood_in_every_frame_after_across_the_slices(float size, bool wholeClear)
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        // Both off the middle, so a rectangle mirrored top for bottom or left for right misses where they stand.
        RenderScene.Box(new Vector3(-3f, 4f, 38f), new Color(0f, 1f, 0f), size: 10f);
        var at = new Vector3(-0.6f, 0.8f, 8f);
        var near = RenderScene.Box(at, new Color(1f, 0f, 0f), size: size);
        // A point of the far box's face that the near box hides.
        var where = cam.WorldToScreenPoint(new Vector3(-4f, 6f, 33f));
        var before = Screenshots.Capture();
        RenderScene.AssertColor(new Color32(255, 0, 0, 255), before.GetPixel((int)where.X, (int)where.Y), 6, "the near box in front");
        // The second frame of the capture cleared what the first drew.
        long window = (long)before.width * before.height;
        Assert.True(wholeClear ? WindowDepth.lastCleared == window : WindowDepth.lastCleared < window / 10,
            $"{WindowDepth.lastCleared} of {window} pixels cleared");

        near.transform.position = at + new Vector3(0f, 60f, 0f);
        int topSlice = -1;
        bool cleared = false;
        for (int i = 0; i < Frames; i++)
        {
            var after = Frame();
            RenderScene.AssertColor(new Color32(0, 255, 0, 255), after.GetPixel((int)where.X, (int)where.Y), 6,
                $"the far box where the near one stood, {i + 1} frames on (slice {WindowDepth.slice})");
            topSlice = Math.Max(topSlice, WindowDepth.slice);
            cleared |= WindowDepth.slice == 0 && WindowDepth.lastCleared > 0;
        }
        Assert.True(topSlice > 1, $"no frame drew in a slice (the highest {topSlice})");
        Assert.True(cleared, "the slices never ran out into a real clear");
    }

    [WindowFact]
    public void A_box_first_drawn_when_the_slices_run_out_shows_where_a_near_box_stood_in_the_first_of_them()
    {
        var cam = RenderScene.Camera(Vector3.Zero);
        var far = RenderScene.Box(new Vector3(-3f, 4f, 38f), new Color(0f, 1f, 0f), size: 10f);
        far.enabled = false;
        var at = new Vector3(-0.6f, 0.8f, 8f);
        var near = RenderScene.Box(at, new Color(1f, 0f, 0f), size: 1.5f);
        var where = cam.WorldToScreenPoint(new Vector3(-4f, 6f, 33f));
        Frame();
        Frame();
        Assert.Equal(0, WindowDepth.slice);

        // Nothing drawn where the near box stood until the frame that clears what every slice since drew.
        near.transform.position = at + new Vector3(0f, 60f, 0f);
        for (int i = 0; i < Frames && WindowDepth.slice < WindowDepth.Slices - 1; i++) Frame();
        Assert.Equal(WindowDepth.Slices - 1, WindowDepth.slice);
        far.enabled = true;
        var shot = Frame();

        Assert.True(WindowDepth.slice == 0 && WindowDepth.lastCleared > 0, $"slice {WindowDepth.slice}, {WindowDepth.lastCleared} pixels cleared");
        RenderScene.AssertColor(new Color32(0, 255, 0, 255), shot.GetPixel((int)where.X, (int)where.Y), 6, "the far box where the near one stood");
    }

    [WindowFact]
    public void A_scene_loaded_after_sliced_frames_draws_its_first_frame_in_the_full_range()
    {
        RenderScene.Camera(Vector3.Zero);
        RenderScene.Box(new Vector3(-0.6f, 0.8f, 8f), new Color(1f, 0f, 0f), size: 1.5f);
        for (int i = 0; i < 3; i++) Frame();
        Assert.True(WindowDepth.slice > 0, $"slice {WindowDepth.slice}");
        SceneManager.RegisterScene(90, "Wide", _ =>
        {
            RenderScene.Camera(Vector3.Zero);
            RenderScene.Box(new Vector3(0f, 0f, 8f), new Color(0f, 1f, 0f), size: 9f);
        });
        try
        {
            SceneManager.LoadSceneNow(90);
            var shot = Frame();
            Assert.True(WindowDepth.slice == -1 && WindowDepth.lastCleared == (long)shot.width * shot.height, $"slice {WindowDepth.slice}, {WindowDepth.lastCleared} pixels cleared");
        }
        finally
        {
            SceneManager.ClearRegistrations();
        }
    }

    [WindowTheory]
    [InlineData(CameraClearFlags.Depth, true)] // a full-view depth clear: a fresh slice, nearer than the first camera's
    [InlineData(CameraClearFlags.Nothing, false)] // no clear: the same slice, so the near box still hides the far one
    public void A_second_camera_draws_over_the_first_ones_nearer_box_only_when_it_clears_the_depth(CameraClearFlags flags, bool farShows)
    {
        var first = RenderScene.Camera(Vector3.Zero);
        first.cullingMask = 1 << 1;
        var second = RenderScene.Camera(Vector3.Zero, "Second");
        second.depth = 1f;
        second.clearFlags = flags;
        second.cullingMask = 1 << 0;
        RenderScene.Box(new Vector3(-3f, 4f, 38f), new Color(0f, 1f, 0f), size: 10f, layer: 0);
        RenderScene.Box(new Vector3(-0.6f, 0.8f, 8f), new Color(1f, 0f, 0f), size: 1.5f, layer: 1);
        var where = first.WorldToScreenPoint(new Vector3(-4f, 6f, 33f));
        var expected = farShows ? new Color32(0, 255, 0, 255) : new Color32(255, 0, 0, 255);
        // Two cameras a frame: the slices run out every eighth frame.
        for (int i = 0; i < Frames; i++)
        {
            var shot = Frame();
            RenderScene.AssertColor(expected, shot.GetPixel((int)where.X, (int)where.Y), 6, $"{i + 1} frames in (slice {WindowDepth.slice})");
        }
    }

    [WindowFact]
    public void A_shadow_map_drawn_in_a_sliced_frame_shadows_as_one_drawn_without_slices()
    {
        Texture2D Shot(bool slices)
        {
            Fresh(slices);
            // A floor small enough for the frames to stay sliced, a lit box 2 m over it, the sun at 45° along +z.
            var (cam, box, _) = ShadowTests.Scene(floorSize: 6f);
            // The box turns every frame, so each frame draws the map again, in the frame's slice.
            for (int i = 0; i < 6; i++)
            {
                box.transform.rotation = Quaternion.Euler(0f, i * 7f, 0f);
                Runtime.Frame(1f / 60f);
            }
            box.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
            var shot = Frame();
            Assert.Equal(slices, WindowDepth.slice > 0);
            var p = cam.WorldToScreenPoint(new Vector3(0f, 0f, 2f));
            RenderScene.AssertColor(new Color32(140, 140, 140, 255), shot.GetPixel((int)p.X, (int)p.Y), 4, $"under the shadow (slices {slices})");
            return shot;
        }

        var sliced = Shot(slices: true).GetPixels32();
        var plain = Shot(slices: false).GetPixels32();
        int differing = sliced.Where((c, i) => c != plain[i]).Count();
        Assert.True(differing == 0, $"{differing} pixels differ");
    }

    [WindowFact]
    public void Boxes_drawn_inside_a_larger_one_add_nothing_to_the_clear()
    {
        // Every frame clears what the one before drew.
        Fresh(slices: false);
        RenderScene.Camera(Vector3.Zero);
        // Made first, so drawn first: each small box's rectangle is kept before the large one around them all comes.
        var small = new List<MeshRenderer>();
        for (int i = 0; i < 4; i++) small.Add(RenderScene.Box(new Vector3(-0.9f + i * 0.6f, -0.45f + i * 0.3f, 8f), Color.red, size: 0.3f));
        RenderScene.Box(new Vector3(0f, 0f, 12f), Color.green, size: 4f);
        Screenshots.Capture();
        long withSmall = WindowDepth.lastCleared;

        foreach (var r in small) r.transform.position += new Vector3(0f, 0f, -50f);
        Screenshots.Capture();

        Assert.Equal(WindowDepth.lastCleared, withSmall);
    }
}
