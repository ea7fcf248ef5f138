/*
 * Checks the TarvexExtensions helpers for scene objects, collections, colours, gradients, text,
 * time spans, layer masks and averages. The constructor resets the runtime and process state
 * before each test, because scene objects, frame time and the random streams are shared in the
 * process. Tests that need randomness seed it first, and the one on lerp waiting steps frames of a
 * fixed length. Many cases pin down edge behaviour that callers may rely on, such as ties, empty
 * input and wrap-around.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class TarvexExtensionsTests
{
    public TarvexExtensionsTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    private sealed class Marker : Behaviour
    {
        public int hits;
    }

    /// <summary>
    /// A class without its own equality, so Assert.Same and Assert.Equal tell two items with the
    /// same score apart.
    /// </summary>
    private sealed class Item(float score)
    {
        public float score { get; } = score;
    }

    [Fact]
    public void Components_are_found_by_child_path_and_a_wrong_path_is_refused()
    {
        var root = new GameObject("root");
        var a = new GameObject("A", root.transform);
        var b = new GameObject("B", a.transform);
        var marker = b.AddComponent<Marker>();
        var own = root.AddComponent<Marker>();

        Assert.Same(marker, root.Get<Marker>("A/B"));
        Assert.Same(marker, own.Get<Marker>("A/B"));
        // A null path means the object itself.
        Assert.Same(own, root.Get<Marker>(null));
        // The path exists but has no Marker, which gives null; a path that doesn't exist throws
        // instead, as the next line shows.
        Assert.Null(root.Get<Marker>("A"));
        Assert.Throws<ArgumentException>(() => root.Get<Marker>("A/C"));
    }

    [Fact]
    public void Child_components_leave_out_the_caller_and_inactive_ones_unless_asked()
    {
        var root = new GameObject("root");
        var own = root.AddComponent<Marker>();
        var on = new GameObject("on", root.transform).AddComponent<Marker>();
        var offObject = new GameObject("off", root.transform);
        var off = offObject.AddComponent<Marker>();
        offObject.SetActive(false);

        // The caller's own Marker is left out, and the flag decides whether markers on inactive
        // objects are included.
        Assert.Equal([on], own.GetChildren<Marker>(null, false));
        Assert.Equal([on, off], own.GetChildren<Marker>(null, true));

        int calls = 0;
        own.TryComponentActionOnChildren<Marker>(m => calls++, false);
        // Two calls, where GetChildren with false returned a single marker: the two methods don't
        // cover the same set.
        Assert.Equal(2, calls);
        // The search starts at the object itself, so the marker on "on" is hit and not the one on
        // root. The "bare" object below has no Marker, so there the search climbs to "on" and
        // raises its count to 2.
        on.TryComponentActionOnParent<Marker>(m => m.hits++);
        Assert.Equal(1, on.hits);
        new GameObject("bare", on.transform).TryComponentActionOnParent<Marker>(m => m.hits++);
        Assert.Equal(2, on.hits);
        Assert.False(new GameObject("lone").TryGet(out Marker? none));
        Assert.Null(none);
    }

    [Fact]
    public void Templates_count_as_prefabs_and_scene_objects_do_not()
    {
        Assert.True(GameObject.CreateTemplate("t").isPrefab());
        Assert.False(new GameObject("placed").isPrefab());
    }

    /// <summary>
    /// Makes count children plus one more named "same". Row(4) gives c0, c1, same, c3, same, so
    /// there are five children and the name occurs at indices 2 and 4.
    /// </summary>
    private static Transform Row(int count)
    {
        var parent = new GameObject("row").transform;
        for (int i = 0; i < count; i++)
            new GameObject(i == 2 ? "same" : "c" + i, parent);
        new GameObject("same", parent);
        return parent;
    }

    [Fact]
    public void Children_are_switched_by_index_name_and_count()
    {
        Transform row = Row(4);
        row.EnableOnlyChild(1);
        Assert.Equal(["c1"], row.GetChildren(false).Select(t => t.name));
        Assert.Equal(5, row.GetChildren(true).Length);
        Assert.Equal(1, row.GetSelfActiveChildCount());

        // No child has index -1, so every child is switched off.
        row.EnableOnlyChild(-1);
        Assert.Equal(0, row.GetSelfActiveChildCount());
        Assert.Null(row.GetFirstActiveChild());

        // Selecting by name enables each child that matches, not just the first.
        row.EnableOnlyChild("same");
        Assert.Equal(["same", "same"], row.gameObject.GetChildren(false).Select(g => g.name));

        // The argument is a count and not a last index: 2 leaves indices 0 and 1 active.
        row.EnableUpToChild(2);
        Assert.Equal(["c0", "c1"], row.GetChildren(false).Select(t => t.name));
        Assert.Equal("c0", row.GetFirstActiveChild()!.name);
    }

    [Fact]
    public void Reparenting_keeps_the_local_pose()
    {
        var child = new GameObject("child").transform;
        child.localPosition = new Vector3(1, 2, 3);
        child.localRotation = Quaternion.Euler(0, 30, 0);
        var parent = new GameObject("parent").transform;
        // The parent is moved and turned so that a reparent which kept the world pose would change
        // the child's local values and fail the checks below.
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);

        child.ReparentKeepLocals(parent);
        Assert.Same(parent, child.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), child.localPosition) < 1e-4f);
        // A dot product close to 1 means the two rotations are practically equal.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0, 30, 0), child.localRotation) > 0.9999f);

        child.Clear(Space.Self);
        Assert.Equal((Vector3.Zero, Vector3.One), (child.localPosition, child.localScale));
    }

    /// <summary>
    /// A later element must be strictly better to win, so in 3, 5, 5, 2 index 1 stays ahead of
    /// index 2. Comparisons with NaN are false, so a leading NaN is never replaced and a later one
    /// never wins. Empty input gives -1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3, 5, 5, 2 }, true, 1)]
    [InlineData(new float[] { 4, 1, 1 }, false, 1)]
    [InlineData(new float[] { float.NaN, 2 }, false, 0)]
    [InlineData(new float[] { 2, float.NaN }, true, 0)]
    [InlineData(new float[] { }, true, -1)]
    public void The_best_element_wins_strictly_and_ties_keep_the_earlier(float[] scores, bool highest, int expected)
    {
        Item[] items = scores.Select(s => new Item(s)).ToArray();
        Assert.Equal(expected, items.BestIndex(i => i.score, highest));
        Assert.Same(expected < 0 ? null : items[expected], items.Best(i => i.score, highest));
        // AsEnumerable changes only the static type, so this call binds to the overload for plain
        // sequences, which must agree with the array one.
        Assert.Same(expected < 0 ? null : items[expected], items.AsEnumerable().Best(i => i.score, highest));
        // Empty input gives 0, which can't be told apart from a real best score of 0; BestIndex
        // can tell them apart.
        Assert.Equal(expected < 0 ? 0f : scores[expected], items.BestMetric(i => i.score, highest));
    }

    [Fact]
    public void One_element_is_best_without_asking_the_metric()
    {
        // The metric throws when called, so this passes only if a single element is returned
        // without being measured.
        Assert.Equal(0, new[] { new Item(1) }.BestIndex(_ => throw new InvalidOperationException(), true));
        Assert.Equal(new Vector3(1, 0, 1), new[] { new Vector3(5, 0, 0), new Vector3(1, 0, 1), new Vector3(1, 0, 1) }.Closest(Vector3.Zero));
        // Vector3 is a value type, so an empty array yields the zero vector and not null.
        Assert.Equal(Vector3.Zero, Array.Empty<Vector3>().Closest(Vector3.One));
    }

    [Fact]
    public void Picks_stay_inside_the_collection_and_empty_ones_are_refused()
    {
        Velkin.Game.Base.RandomStreams.Seed(11);
        // An empty list answers -1 but an empty array answers 0, so for arrays the result alone
        // doesn't reveal that nothing was there to pick.
        Assert.Equal(-1, new List<Item>().RandomIndex());
        Assert.Equal(0, Array.Empty<Item>().RandomIndex());
        Item[] items = [new(1), new(2), new(3)];
        for (int i = 0; i < 50; i++)
            Assert.InRange(items.RandomIndex(), 0, 2);
        Assert.Throws<InvalidOperationException>(() => new List<Item>().First());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<Item>().RandomElement());
        Assert.Same(items[2], items.Last());

        var list = items.ToList();
        Assert.True(list.TryRemove(items[1]));
        Assert.False(list.TryRemove(items[1]));
    }

    [Fact]
    public void A_shuffled_copy_matches_the_shuffled_original_and_every_order_comes_up()
    {
        Velkin.Game.Base.RandomStreams.Seed(5);
        var orders = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            Item[] items = [new(0), new(1), new(2)];
            Item[] copy = items.ShuffleCopy();
            // ShuffleCopy reorders the source array too and returns a separate array in the same
            // order. Callers who need the old order must keep their own copy.
            Assert.Equal(items, copy);
            Assert.NotSame(items, copy);
            string key = string.Concat(copy.Select(c => c.score));
            orders[key] = orders.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, orders.Count);
        // Three items have 6 orders, so 6000 runs give about 1000 each; a biased shuffle would
        // push some counts out of this range. The fixed seed keeps the counts the same on each
        // run.
        Assert.All(orders.Values, n => Assert.InRange(n, 850, 1150));
    }

    /// <summary>
    /// Starts a coroutine that waits on one lerp and records each reported value. framesWaited
    /// stays -1 until the routine gets past the wait, which is how the test knows that it resumed.
    /// </summary>
    private sealed class LerpProbe : Behaviour
    {
        public readonly List<float> reports = [];
        public int framesWaited = -1;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            int start = Time.frameCount;
            yield return new TarvexExtensions.WaitForLerp(reports.Add, 1f);
            framesWaited = Time.frameCount - start;
        }
    }

    [Fact]
    public void A_lerp_wait_reports_from_zero_to_exactly_one_over_its_duration()
    {
        Runtime.RunFrames(1, 0.25f);
        var probe = new GameObject("lerp").AddComponent<LerpProbe>();
        // One second at 0.25 per frame takes four steps after the report of 0, and the remaining
        // frames leave room for the start and the resume. Quarters are exact in binary, so the
        // reports can be compared without a tolerance.
        Runtime.RunFrames(8, 0.25f);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], probe.reports);
        Assert.True(probe.framesWaited >= 0, "the routine never went on after the wait");
    }

    [Fact]
    public void Colour_circles_step_the_hue_evenly_with_full_alpha()
    {
        Color[] circle = TarvexExtensions.GetSampledColorCircle(4, 0.5f, 1f, 1f);
        float[] hues = circle.Select(c =>
        {
            Color.RGBToHSV(c, out float h, out _, out _);
            return h;
        }).ToArray();
        // Four samples step the hue by 1/4 from 0.5: 0.5, 0.75, then 1 wrapped to 0, then 0.25.
        // Rounding absorbs the error of the conversion through RGB.
        Assert.Equal([0.5f, 0.75f, 0f, 0.25f], hues.Select(h => MathF.Round(h, 4)));
        Assert.All(circle, c => Assert.Equal(1f, c.a));
        Assert.Equal(new Color(1, 0, 0, 0.5f), Color.red.SetAlpha(0.5f));
    }

    private static float HueOf(Color c)
    {
        Color.RGBToHSV(c, out float h, out _, out _);
        return h;
    }

    /// <summary>
    /// First case: 0.1 - 0.25 = -0.15, which wraps to 0.85. Second case: 0.6 * 2 + 0.1 = 1.3, which
    /// wraps to 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -0.25f, 1f, 0f, 0.85f)]
    [InlineData(0.6f, 0f, 2f, 0.1f, 0.3f)]
    public void The_multiplied_hue_shift_wraps_into_the_circle(float baseHue, float offset, float multiplier, float hue, float expected)
    {
        Color32 colour = Color.HSVToRGB(baseHue, 1f, 1f);
        Color shifted = colour.HSVShift(offset, multiplier, hue, 1f, 1f, 1f);
        // Compared to one decimal place, since the trip through 8-bit channels moves the hue
        // slightly.
        Assert.Equal(expected, HueOf(shifted), 1);
    }

    [Fact]
    public void The_plain_hue_shift_wraps_negative_sums_and_scales_alpha_with_reflection()
    {
        Color32 colour = Color.HSVToRGB(0.1f, 1f, 1f);
        Assert.Equal(0.85f, HueOf(colour.HSVShift(-0.25f, 0f, 1f, 1f, 1f)), 1);
        // The first two arguments both shift the hue, so -0.25 in either place gives the same
        // result.
        Assert.Equal(0.85f, HueOf(colour.HSVShift(0f, -0.25f, 1f, 1f, 1f)), 1);
        Assert.Equal(255, ((Color32)new Color32(10, 20, 30, 200).HSVShift(0f, 0f, 1f, 1f, 2f)).a);
        Assert.Equal(100, ((Color32)new Color32(10, 20, 30, 201).HSVShift(0f, 0f, 1f, 1f, 0.5f)).a);
        // Saturation 0 turns red into a grey of the same value, 200; the next line halves the
        // value instead and keeps the hue.
        Assert.Equal(new Color32(200, 200, 200, 255), (Color32)new Color32(200, 0, 0, 255).HSVShift(0f, 0f, 0f, 1f, 1f));
        Assert.Equal(new Color32(100, 0, 0, 255), (Color32)new Color32(200, 0, 0, 255).HSVShift(0f, 0f, 1f, 0.5f, 1f));
    }

    [Fact]
    public void Vertex_colours_are_shifted_into_the_filters_own_mesh()
    {
        var shared = new Mesh { vertices = [Vector3.Zero, Vector3.One], colors32 = [new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 100)] };
        var filter = new GameObject("m").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;
        filter.UpdateVertexColor(0f, 0f, 1f, 0.5f, 1f);
        Assert.Equal(new Color32(255, 0, 0, 255), shared.colors32[0]);
        // The filter receives its own mesh, so other users of the shared one keep their colours.
        Assert.NotSame(shared, filter.sharedMesh);
        // Half of 255 is 127.5, stored as 128; alpha is multiplied by 1 and stays as it was.
        Assert.Equal(new Color32(128, 0, 0, 255), filter.sharedMesh!.colors32[0]);
        Assert.Equal(100, filter.sharedMesh.colors32[1].a);
    }

    [Fact]
    public void Gradients_are_built_from_keys()
    {
        Gradient solid = TarvexExtensions.SolidColorGradient(new Color(0.2f, 0.4f, 0.6f, 0.5f));
        Assert.Single(solid.colorKeys);
        Assert.Equal(0.5f, solid.alphaKeys[0].alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), solid.Evaluate(0.7f));

        // Each key holds red, green and blue in its first three parts and the time in the fourth.
        // Halfway between red at 0 and blue at 1 lies (0.5, 0, 0.5), with the fixed alpha of 0.25.
        Gradient colours = TarvexExtensions.ColorGradient(0.25f, [new Vector4(1, 0, 0, 0), new Vector4(0, 0, 1, 1)]);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.25f), colours.Evaluate(0.5f));

        // Here each key is alpha, then time: opaque at 0 and clear at 1, so 0.5 in the middle.
        Gradient fade = TarvexExtensions.AlphaGradient(Color.green, [new Vector2(1, 0), new Vector2(0, 1)]);
        Assert.Equal(new Color(0, 1, 0, 0.5f), fade.Evaluate(0.5f));
    }

    /// <summary>
    /// 11, 12, 13 and 111 take "th" despite their last digit, and a negative number gets no suffix.
    /// In the format, {0} is the number and {1} the suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(111, "111th")]
    [InlineData(0, "0th")]
    [InlineData(-1, "-1")]
    public void Ordinals_take_their_english_suffix(int number, string expected)
    {
        Assert.Equal(expected, number.ToOrdinalString("{0}{1}"));
    }

    /// <summary>
    /// A space goes before each capital except at the start or after an existing space, so text
    /// that is already spaced stays unchanged. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("HighScore", "High Score")]
    [InlineData("ABC", "A B C")]
    [InlineData("High Score", "High Score")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Pascal_names_become_title_case(string? text, string expected)
    {
        Assert.Equal(expected, text.PascalToTitleCase());
    }

    /// <summary>
    /// From hours upwards the two largest units are shown, the second even when it is 0; smaller
    /// ones are dropped, so 15 days and 2 hours read "2w 1d". Minutes and seconds stand alone, so
    /// 12 minutes 3 seconds read "12m".
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 45, "45s")]
    [InlineData(0, 0, 0, 0, "0s")]
    [InlineData(0, 0, 12, 3, "12m")]
    [InlineData(0, 5, 12, 0, "5h 12m")]
    [InlineData(0, 2, 0, 0, "2h 0m")]
    [InlineData(1, 4, 0, 0, "1d 4h")]
    [InlineData(15, 2, 0, 0, "2w 1d")]
    [InlineData(7, 0, 30, 0, "1w 0d")]
    [InlineData(3, 0, 0, 10, "3d 0h")]
    public void Time_spans_read_shortly_and_keep_their_days(int days, int hours, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).ToSimpleString());
    }

    [Fact]
    public void Layer_bits_use_the_low_five_bits_and_unknown_names_test_bit_31()
    {
        LayerMask mask = 1 << 1;
        // An int shift uses only the low five bits of its count, so layer 33 lands on bit 1, and
        // layer 36 below on bit 4.
        Assert.True(mask.HasLayer(33));
        Assert.False(mask.HasLayer(2));
        mask.SetLayer(4, true);
        Assert.Equal((1 << 1) | (1 << 4), mask.value);
        mask.SetLayer(36, false);
        Assert.Equal(1 << 1, mask.value);
        Assert.False(mask.HasLayer("no such layer"));
        // An unknown name ends up at bit 31 without an error, so setting it really changes the
        // mask.
        mask.SetLayer("no such layer", true);
        Assert.True(mask.HasLayer(31));
    }

    [Fact]
    public void Sums_and_averages_follow_their_element_type()
    {
        Assert.Equal(0, Array.Empty<int>().Average());
        Assert.Equal(0, new[] { -3, 4 }.Average());
        // -5 / 2 is cut towards zero to -2, not rounded down to -3.
        Assert.Equal(-2, new List<int> { -7, 2 }.Average());
        // The int sum wraps around on overflow and doesn't throw.
        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.Sum());
        // An empty float average is 0 / 0, hence NaN, while the int version above returns 0.
        Assert.True(float.IsNaN(Array.Empty<float>().Average()));
        Assert.Equal(1.5f, new List<float> { 1f, 2f }.Average());
        Assert.Equal(new Vector3(1, 1, 1), new[] { new Vector3(0, 2, 1), new Vector3(2, 0, 1) }.Average());
        Assert.True(float.IsNaN(new List<Vector3>().Average().X));
        Assert.Equal(new Vector3(3, 0, 4), new Vector3(3, 9, 4).xz());
        Assert.Equal(new Vector4(1, 2, 3, 4), new Rect(1, 2, 3, 4).ToVector4());
    }
}
