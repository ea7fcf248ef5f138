namespace Velkin.Game.Progression;

/// <summary>
/// The scrolling row of the stats ticker: name and value texts in pairs moving right to left, each pair close
/// together and the pairs apart, texts reused through one pool per kind.
/// </summary>
public sealed class StatsTickerRow
{
    public const int MAX_SPAWNS_PER_FRAME = 31;
    public const float PAIR_GAP = 0.33f;

    private readonly ITickerTemplates templates;
    private readonly List<ITickerText> activeStatsTexts = new();
    private readonly List<ITickerText> textPoolTexts = new();
    private readonly List<ITickerText> valuePoolTexts = new();
    private string[] statsStrings = Array.Empty<string>();

    public StatsTickerRow(ITickerTemplates templates) => this.templates = templates;

    public float spacing { get; set; }

    public float speed { get; set; } = 1f;

    public int firstTickerStatIndex { get; private set; } = -1;

    public int lastTickerStatIndex { get; private set; } = -1;

    public IReadOnlyList<ITickerText> shown => activeStatsTexts;

    public int pooled => textPoolTexts.Count + valuePoolTexts.Count;

    /// <summary>Starts from the first string; false when there is nothing to show.</summary>
    public bool Begin(string[]? strings)
    {
        // An empty list has no string to show and would make every index a division by zero.
        if (strings == null || strings.Length == 0) return false;
        statsStrings = (string[])strings.Clone();
        firstTickerStatIndex = 0;
        lastTickerStatIndex = 0;
        Step(0f);
        return true;
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Step(float deltaTime)
    {
        if (statsStrings.Length == 0) return;
        if (activeStatsTexts.Count == 0) SpawnTickerText();
        MoveStatAlong(activeStatsTexts[0], speed * deltaTime);
        for (int i = 1; i < activeStatsTexts.Count; i++)
            AllignToPrevious(activeStatsTexts[i - 1], activeStatsTexts[i], GapAfter(firstTickerStatIndex + i - 1));
        for (int made = 0; made < MAX_SPAWNS_PER_FRAME && activeStatsTexts[^1].position.X < templates.width; made++)
        {
            int before = firstTickerStatIndex + activeStatsTexts.Count - 1;
            ITickerText previous = activeStatsTexts[^1];
            AllignToPrevious(previous, SpawnTickerText(), GapAfter(before));
        }
        ITickerText first = activeStatsTexts[0];
        if (first.position.X < -first.width)
        {
            (IsValue(firstTickerStatIndex) ? valuePoolTexts : textPoolTexts).Add(first);
            activeStatsTexts.RemoveAt(0);
            first.shown = false;
            firstTickerStatIndex = (firstTickerStatIndex + 1) % statsStrings.Length;
        }
    }

    /// <summary>Destroys every text, shown or pooled.</summary>
    public void Clear()
    {
        ClearPool(activeStatsTexts);
        ClearPool(textPoolTexts);
        ClearPool(valuePoolTexts);
    }

    private ITickerText SpawnTickerText()
    {
        int i = lastTickerStatIndex % statsStrings.Length;
        bool value = IsValue(i);
        List<ITickerText> pool = value ? valuePoolTexts : textPoolTexts;
        ITickerText text;
        if (pool.Count > 0)
        {
            text = pool[0];
            pool.RemoveAt(0);
        }
        else
        {
            text = templates.Clone(value);
        }
        text.shown = true;
        text.text = statsStrings[i];
        text.position = templates.TemplatePosition(value);
        activeStatsTexts.Add(text);
        lastTickerStatIndex++;
        return text;
    }

    private static void AllignToPrevious(ITickerText t1, ITickerText t2, float space) =>
        t2.position = new Vector2(t1.position.X + t1.width + space, t1.position.Y);

    private static void MoveStatAlong(ITickerText t1, float distance) => t1.position -= new Vector2(distance, 0f);

    private float GapAfter(int stringIndex) => IsValue(stringIndex) ? spacing : PAIR_GAP * spacing;

    private bool IsValue(int stringIndex) => stringIndex % statsStrings.Length % 2 == 1;

    private static void ClearPool(List<ITickerText> pool)
    {
        foreach (ITickerText text in pool) text.Destroy();
        pool.Clear();
    }
}
