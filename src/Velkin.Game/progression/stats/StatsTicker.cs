using Velkin.Game.Base;

namespace Velkin.Game.Progression;

/// <summary>
/// Scrolls statistic names and values across its rectangle. Nothing in the game supplies the strings, so unless a
/// host sets <see cref="GetTickerStatsFunc"/> the ticker switches itself off whenever it becomes active.
/// </summary>
public class StatsTicker : Behaviour
{
    /// <summary>Supplies the strings, name first, then value, alternating.</summary>
    public static Func<string[]>? GetTickerStatsFunc;

    private StatsTickerRow? row;

    /// <summary>The canvas side: rectangle and templates; found among the ticker's children when not set.</summary>
    public ITickerTemplates? templates;

    public float spacing;

    public float speed = 1f;

    public StatsTickerRow? tickerRow => row;

    protected override void Awake()
    {
        templates ??= CanvasTickerTemplates.TryCreate(transform);
        if (templates == null) return;
        templates.HideTemplates();
        row = new StatsTickerRow(templates);
    }

    protected override void OnEnable()
    {
        if (row == null && templates != null) Awake();
        if (GetTickerStatsFunc == null || row == null)
        {
            gameObject.SetActive(false);
            return;
        }
        row.spacing = spacing;
        row.speed = speed;
        if (!row.Begin(GetTickerStatsFunc()))
            gameObject.SetActive(false);
    }

    protected override void Update() => row?.Step(Time.deltaTime);

    protected override void OnDisable() => row?.Clear();

    static StatsTicker() => ProcessState.Register(typeof(StatsTicker), ResetStatics);

    private static void ResetStatics()
    {
        GetTickerStatsFunc = null;
    }
}
