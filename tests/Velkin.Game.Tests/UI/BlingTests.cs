/*
 * Follows particles from UIBlinger, which picks the renderer registered for a type, to
 * UIBlingRenderer, which steps them and builds their mesh. A type has to be registered before it
 * can be used. With an emission time of 0 the whole burst appears at once and Bling returns null;
 * with a longer one a routine spreads it over frames. The random streams are seeded and timed
 * frames are stepped by hand at 1/60 s, so counts per frame can be asserted.
 */
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class BlingTests
{
    private const float Frame = 1f / 60f;

    public BlingTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Velkin.Game.Base.RandomStreams.Seed(7);
    }

    private static UIBlingRenderer Register(string id, UIBlinger.BlingParams p)
    {
        // Registering a type also creates the overlay canvas if there is none, which is why the
        // renderer can be looked up by name right afterwards.
        UIBlinger.AddBlingType(id, null, 64, p);
        return GameObject.Find("UIBlingerCanvas")!.transform.Find(id)!.GetComponent<UIBlingRenderer>()!;
    }

    [Fact]
    public void Overlay_canvas_is_made_once_with_a_renderer_per_type_filling_it()
    {
        var coins = Register("Coins", new UIBlinger.BlingParams());
        // Repeating an id with other parameters must not add a second child; the child count of 1
        // below checks that.
        UIBlinger.AddBlingType("Coins", null, 1, new UIBlinger.BlingParams(5, 5, 5, 5, 5));
        var canvas = GameObject.Find("UIBlingerCanvas")!.GetComponent<Canvas>()!;
        Assert.Equal(1, canvas.sortingOrder);
        Assert.Equal(1, canvas.transform.childCount);
        Runtime.RunFrames(1);
        Assert.Equal(2f, canvas.scaleFactor); // 1280 × 720 against 640 × 360
        Assert.Equal(new Vector2(640, 360), new Vector2(coins.rectTransform.rect.width, coins.rectTransform.rect.height));
    }

    [Fact]
    public void A_burst_of_ten_completes_once_after_the_tenth_arrival()
    {
        var r = Register("Stars", new UIBlinger.BlingParams(10, 1, 0.5f, 1, 0));
        int calls = 0;
        Assert.Null(UIBlinger.Bling(10, "Stars", new Vector2(100, 100), new Vector2(1200, 600), () => calls++));
        Assert.Equal(10, r.activeCount);
        int frames = 0;
        // At speed 1 the progression grows by 1/60 a frame and is full after 60 frames; the limit
        // of 61 below leaves one for rounding, and 120 keeps a failure from looping forever.
        while (r.activeCount > 0 && frames < 120)
        {
            Assert.Equal(0, calls);
            Runtime.Frame(Frame);
            frames++;
        }
        Assert.Equal(0, r.activeCount);
        Assert.Equal(1, calls);
        Assert.True(frames <= 61, $"every particle arrives by the time its progression reaches 1 (took {frames} frames)");
    }

    [Fact]
    public void A_stream_of_sixty_over_a_second_emits_one_per_frame_with_a_completion_per_batch()
    {
        var r = Register("Coins", new UIBlinger.BlingParams(10, 4, 0, 1, 1f));
        int calls = 0;
        Runtime.Frame(Frame); // the routine reads the frame step
        var routine = UIBlinger.Bling(60, "Coins", new Vector2(100, 100), new Vector2(1200, 600), () => calls++);
        Assert.NotNull(routine);
        // 60 particles over 1 s at 1/60 s a frame make one per frame. The first comes out within
        // the call itself, so ten frames later 11 have been emitted, either still flying or
        // already counted in calls.
        Assert.Equal(1, r.activeCount);
        Runtime.RunFrames(10, Frame);
        Assert.Equal(11, r.activeCount + calls);
        // The last particle leaves about 59 frames in and flies for at most about 15 frames at
        // speed 4, so 90 frames in all are enough.
        Runtime.RunFrames(80, Frame);
        Assert.Equal(60, calls);
        Assert.True(routine!.isFinished);
    }

    [Fact]
    public void Completion_counters_fill_in_creation_order_whichever_burst_arrives()
    {
        var r = Register("Gems", new UIBlinger.BlingParams(10, 1, 0, 1, 0));
        var log = new List<string>();
        var slow = new UIBlinger.BlingParams(10, 0.5f, 0, 1, 0);
        var fast = new UIBlinger.BlingParams(10, 20f, 0, 1, 0);
        var from = new Vector2(0, 0);
        var to = new Vector2(1280, 720);
        // The fast pair arrives within about 3 frames (20 / 60 of the way in each) and takes the
        // first counter from 3 to 1. The first slow arrival then ends it and logs "first"; the
        // other two use up the second counter of 2.
        UIBlinger.Bling(3, "Gems", from, to, () => log.Add("first"), slow);
        UIBlinger.Bling(2, "Gems", from, to, () => log.Add("second"), fast);
        Runtime.RunFrames(5, Frame);
        Assert.Equal(3, r.activeCount);
        Assert.Empty(log); // two arrivals counted down the first burst's counter of 3
        Runtime.RunUntil(() => r.activeCount == 0, 300, Frame);
        Assert.Equal(["first", "second"], log);
        Assert.Equal(0, r.pendingCounters);
    }

    [Fact]
    public void The_kick_dies_with_convergence_and_the_target_is_reached_at_full_progression()
    {
        var p = new UIBlinger.BlingParams(10, 1, 1, 2, 0);
        var item = new UIBlingRenderer.Item(p, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1));
        // Convergence 2 uses up the kick in 0.5 s, which is five steps of 0.1. Step stands left of
        // the && so that it runs in all five passes; an arrival is accepted only in the last.
        for (int i = 0; i < 5; i++) Assert.False(item.Step(0.1f) && i < 4);
        Assert.Equal(Vector2.Zero, item.kick);
        // Convergence 0 leaves the kick of (5, -5) undamped, yet four steps of 0.25 fill the
        // progression and the particle must land exactly on (1, 1).
        var far = new UIBlingRenderer.Item(new UIBlinger.BlingParams(10, 1, 1, 0, 0), new Vector2(0, 0), new Vector2(1, 1), new Vector2(5, -5));
        bool arrived = false;
        for (int i = 0; i < 4 && !arrived; i++) arrived = far.Step(0.25f);
        Assert.True(arrived);
        Assert.Equal(new Vector2(1, 1), far.pos);
    }

    [Fact]
    public void Stopped_game_time_freezes_the_particles()
    {
        var r = Register("Stars", new UIBlinger.BlingParams(10, 1, 1, 1, 0));
        Runtime.RunFrames(1);
        UIBlinger.Bling(4, "Stars", new Vector2(100, 100), new Vector2(1200, 600));
        Time.timeScale = 0f;
        // The positions are copied out before the frames run, so a mesh rebuilt in place cannot
        // hide a movement.
        var before = UiTestKit.Mesh(r).verts.Select(v => v.position).ToArray();
        Runtime.RunFrames(30, Frame);
        Assert.Equal(4, r.activeCount);
        Assert.Equal(before, UiTestKit.Mesh(r).verts.Select(v => v.position).ToArray());
        Time.timeScale = 1f;
    }

    [Fact]
    public void Each_particle_is_a_quad_of_its_lifetime_size_around_its_viewport_position()
    {
        // The curve multiplies the base size of 10 and falls from 2 at the start to 0 at full
        // progression.
        var curve = AnimationCurve.Linear(0f, 2f, 1f, 0f);
        var r = Register("Hearts", new UIBlinger.BlingParams(10, 1, 0, 1, 0, curve));
        Runtime.RunFrames(1);
        r.Bling(1, new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), 16f / 9f, null);
        var (verts, tris) = UiTestKit.Mesh(r);
        Assert.Equal(4, verts.Length);
        // Corner 0 is top left and corner 2 bottom right; both triangles share that diagonal.
        Assert.Equal([0, 2, 1, 0, 3, 2], tris);
        // At the start the curve gives 2: a 20-unit square around the canvas centre.
        Assert.Equal(new Vector3(-10, 10, 0), verts[0].position);
        Assert.Equal(new Vector3(10, -10, 0), verts[2].position);
        Assert.Equal(new Vector4(0, 1, 0, 0), verts[0].uv0);
        // A particle that starts on its target has a defined size and arrives at its first update.
        r.Bling(1, new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.25f), 1f, null);
        Assert.Equal(8, UiTestKit.Mesh(r).verts.Length);
        Assert.All(UiTestKit.Mesh(r).verts, v => Assert.True(float.IsFinite(v.position.X)));
    }

    [Fact]
    public void An_unknown_type_is_refused_without_throwing()
    {
        Register("Coins", new UIBlinger.BlingParams());
        Assert.Null(UIBlinger.Bling(3, "Missing", Vector2.Zero, Vector2.One));
    }
}
