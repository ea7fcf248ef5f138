/*
 * Displays the quality manager's level and average frame rate, refreshed by its two events.
 * Activate and DeActivate set the static debugMode, and Init turns it into the object's active
 * state. Awake publishes the instance that those static calls work on.
 */
using Velkin.Game.Base;

namespace Velkin.Game.App;

/// <summary>Debug overlay showing the quality level and the last measured frame rate.</summary>
public sealed class QualityDebugger : Behaviour
{
    public const string Format = "Graphics = {0}\nFPS = {1}";

    public static QualityDebugger? instance;
    public static bool debugMode;

    public Text? text;

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable()
    {
        Init();
        QualityManager.onRefresh += Refresh;
        QualityManager.onRefreshFPS += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // Leaves the field alone if another overlay has since taken it over.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Unsubscribe()
    {
        QualityManager.onRefresh -= Refresh;
        QualityManager.onRefreshFPS -= Refresh;
    }

    public void Init()
    {
        gameObject.SetActive(debugMode);
        if (text is { } t && t) t.gameObject.SetActive(true);
    }

    public void Refresh()
    {
        if (QualityManager.instance is not { } quality || !quality) return;
        // Looked up at the first refresh that finds no text assigned, then kept.
        text ??= transform.Find("Text")?.GetComponent<Text>();
        if (text is { } t && t) t.text = string.Format(Format, quality.level, quality.lastAverageFramerate);
    }

    public static void Activate()
    {
        // Set before Init, which reads it; with no instance yet, the flag waits until OnEnable
        // calls Init.
        debugMode = true;
        if (instance is not { } d || !d) return;
        d.Init();
        if (d.GetComponentInParent<Canvas>() is { } canvas) canvas.sortingOrder = 5;
    }

    public static void DeActivate()
    {
        debugMode = false;
        if (instance is not { } d || !d) return;
        // Hiding the object does not remove its event handlers, so they are taken off here.
        d.Unsubscribe();
        d.Init();
    }

    static QualityDebugger() => ProcessState.Register(typeof(QualityDebugger), ResetStatics);

    private static void ResetStatics()
    {
        debugMode = false;
        instance = null;
    }
}
