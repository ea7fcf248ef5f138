/*
 * Tests the scrolling statistics ticker at two levels. StatsTickerRow is driven directly with fake
 * texts of fixed width, which makes positions, recycling and the per-frame limit exact.
 * StatsTicker is then run as a component on game objects, first with fake templates and then with
 * real canvas texts that it finds by itself. Strings alternate between name and value, and the row
 * repeats them until it is filled. The supplier of those strings is static, so it is cleared
 * before and after each test.
 */
using Velkin.Game.Base;
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Progression;

[Collection("Runtime")]
public sealed class StatsTickerTests : IDisposable
{
    /// <summary>
    /// Write-only interface properties are stored in public fields, so that a test can read what
    /// the row set.
    /// </summary>
    private sealed class FakeText(float width) : ITickerText
    {
        public string value = "";
        public bool visible;
        public bool destroyed;

        /// <summary>
        /// The qualifier is needed: inside a setter, plain value is the incoming argument and not
        /// the field.
        /// </summary>
        public string text { set => this.value = value; }

        public bool shown { set => visible = value; }

        public Vector2 position { get; set; }

        public float width { get; } = width;

        public void Destroy() => destroyed = true;
    }

    private sealed class FakeTemplates(float width) : ITickerTemplates
    {
        /// <summary>
        /// Holds every clone ever made, including hidden ones waiting for reuse, so its count shows
        /// whether the row reuses texts.
        /// </summary>
        public readonly List<FakeText> made = new();
        public bool hidden;

        public float width { get; } = width;

        public ITickerText Clone(bool value)
        {
            // Value texts are 10 wide and name texts 20, so a mix-up of the two kinds would shift
            // the expected positions.
            var t = new FakeText(value ? 10f : 20f);
            made.Add(t);
            return t;
        }

        public Vector2 TemplatePosition(bool value) => new(0f, 5f);

        public void HideTemplates() => hidden = true;
    }

    public StatsTickerTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        StatsTicker.GetTickerStatsFunc = null;
    }

    public void Dispose() => StatsTicker.GetTickerStatsFunc = null;

    [Fact]
    public void Pairs_sit_close_and_stand_apart_and_the_strings_repeat()
    {
        var templates = new FakeTemplates(200f);
        var row = new StatsTickerRow(templates) { spacing = 10f };
        Assert.True(row.Begin(["A", "1", "B", "2"]));
        IReadOnlyList<ITickerText> shown = row.shown;
        Assert.Equal("A 1 B 2 A 1 B 2", string.Join(" ", shown.Take(8).Cast<FakeText>().Select(t => t.value)));
        // Name 20 wide, value 10 wide: name at 0, its value 3.3 after, the next name 10 after that.
        float[] xs = shown.Take(5).Select(t => t.position.X).ToArray();
        // With spacing 10 a pair takes 20 + 3.3 + 10 + 10 = 43.3, so the second name starts at
        // 43.3 and its value at 43.3 + 20 + 3.3 = 66.6. The comparer absorbs float rounding.
        Assert.Equal(new[] { 0f, 23.3f, 43.3f, 66.6f, 86.6f }, xs, new FloatClose());
        // Filling goes on until a text starts at or beyond the right edge, so no gap shows there.
        Assert.True(shown[^1].position.X >= 200f);
        Assert.All(shown, t => Assert.Equal(5f, t.position.Y));
    }

    [Fact]
    public void A_text_is_recycled_only_once_wholly_past_the_left_edge()
    {
        var templates = new FakeTemplates(100f);
        var row = new StatsTickerRow(templates) { spacing = 10f, speed = 10f };
        row.Begin(["A", "1"]);
        int made = templates.made.Count;
        ITickerText first = row.shown[0];
        // Speed 10 for 2 seconds moves the 20-wide name to -20, where its right edge is exactly 0
        // and it must stay. The next 0.1 second takes it to -21, and it leaves the row.
        row.Step(2f);   // at -20: its right edge touches the left edge
        Assert.Same(first, row.shown[0]);
        row.Step(0.1f);
        Assert.NotSame(first, row.shown[0]);
        // The index follows the string now at the front, here the value "1".
        Assert.Equal(1, row.firstTickerStatIndex);
        Assert.False(((FakeText)first).visible);
        // The next name comes from the pool, not a new copy.
        for (int i = 0; i < 30; i++) row.Step(0.5f);
        Assert.Contains(first, row.shown);
        // Thirty steps of 0.5 second scroll 150 units, about three and a half pairs of 43.3, so
        // some seven texts enter. Without reuse each would be a new clone; the bound allows at
        // most three.
        Assert.True(templates.made.Count < made + 4, $"{templates.made.Count - made} new texts for a row that only scrolled");
    }

    [Fact]
    public void At_most_thirty_one_texts_are_made_in_a_frame()
    {
        // The row is far too wide to fill at once, so the limit decides the count: 32 texts after
        // Begin, then 31 more from one step. A step of zero time moves nothing but still fills.
        var templates = new FakeTemplates(10000f);
        var row = new StatsTickerRow(templates);
        row.Begin(["A", "1"]);
        Assert.Equal(32, row.shown.Count);
        row.Step(0f);
        Assert.Equal(63, row.shown.Count);
    }

    [Fact]
    public void Without_a_supplier_or_strings_the_ticker_switches_itself_off()
    {
        var go = new GameObject("ticker");
        // The component is added while the object is inactive, so the templates can be assigned
        // before activation starts the ticker.
        go.SetActive(false);
        var templates = new FakeTemplates(100f);
        StatsTicker ticker = go.AddComponent<StatsTicker>();
        ticker.templates = templates;
        go.SetActive(true);
        Assert.False(go.activeSelf);

        // An empty list is treated like a missing supplier: the ticker deactivates its own object
        // instead of showing an empty row.
        StatsTicker.GetTickerStatsFunc = () => [];
        go.SetActive(true);
        Assert.False(go.activeSelf);

        StatsTicker.GetTickerStatsFunc = () => ["A", "1"];
        go.SetActive(true);
        Assert.True(go.activeSelf);
        Assert.True(templates.hidden);
        Assert.NotEmpty(ticker.tickerRow!.shown);
        go.SetActive(false);
        // Deactivation destroys all clones, not just those on show, and empties the row, so
        // nothing is left over for the next activation.
        Assert.All(templates.made, t => Assert.True(t.destroyed));
        Assert.Empty(ticker.tickerRow!.shown);
    }

    [Fact]
    public void On_the_canvas_the_ticker_finds_its_templates_and_scrolls_copies_of_them()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var tickerObject = new GameObject("Ticker", canvas.transform);
        var area = tickerObject.AddComponent<RectTransform>();
        area.sizeDelta = new Vector2(300f, 40f);
        // The ticker looks for its templates under these child names; no templates are assigned in
        // this test, so the lookup has to succeed.
        foreach (var name in new[] { "NameText", "ValueText" })
        {
            var child = new GameObject(name, tickerObject.transform);
            child.AddComponent<RectTransform>().anchoredPosition = new Vector2(0f, 3f);
            child.AddComponent<Text>().text = name;
        }
        StatsTicker.GetTickerStatsFunc = () => ["Coins", "12", "Flips", "3"];
        tickerObject.SetActive(false);
        var ticker = tickerObject.AddComponent<StatsTicker>();
        tickerObject.SetActive(true);

        Assert.IsType<CanvasTickerTemplates>(ticker.templates);
        Assert.False(tickerObject.transform.Find("NameText")!.gameObject.activeSelf);
        var copies = tickerObject.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        // The templates hold their own names as text, so finding the supplied strings shows that
        // the copies were filled.
        Assert.Contains("Coins", copies);
        Assert.Contains("12", copies);
        Runtime.RunFrames(10);
        Assert.True(tickerObject.activeSelf);
    }

    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3f;

        /// <summary>
        /// Closeness within a tolerance does not group values into fixed classes, so only a
        /// constant hash guarantees that equal floats share one.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
