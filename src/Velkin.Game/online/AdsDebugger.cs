namespace Velkin.Game.Online;

/// <summary>
/// An overlay of text about adverts that the debug menu switches on and off. The switch lives for the process, so
/// an overlay made later, in a scene loaded afterwards, follows it when it becomes active.
/// </summary>
public sealed class AdsDebugger : Behaviour
{
    public const string TextPath = "Text";

    public static AdsDebugger? instance;
    public static bool debugMode;

    /// <summary>The source of the main text; nothing feeds it on this platform.</summary>
    public static Func<string>? getText;

    public static string lastInterResult = "";
    public static string lastError = "";

    public Text? text;

    protected override void Awake()
    {
        text = transform.Find(TextPath)?.GetComponent<Text>();
        instance = this;
    }

    protected override void OnEnable() => Init();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Update()
    {
        if (getText is { } source && text is { } t && t) t.text = lastInterResult + "\n" + lastError + "\n\n" + source();
    }

    public void Init()
    {
        gameObject.SetActive(debugMode);
        if (text is { } t && t) t.gameObject.SetActive(true);
    }

    public static void Activate()
    {
        debugMode = true;
        if (instance is { } d && d) d.Init();
    }

    public static void DeActivate()
    {
        debugMode = false;
        if (instance is { } d && d) d.Init();
    }

    /// <summary>Forgets the process-wide switch and results, for a fresh start.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        debugMode = false;
        getText = null;
        lastInterResult = lastError = "";
    }
}
