namespace Velkin.Game.App;

/// <summary>Debug overlay showing a text that a static source supplies.</summary>
public sealed class LoadingDebugger : Behaviour
{
    public static LoadingDebugger? instance;
    public static Text? text;
    public static bool debugMode;
    public static Func<string>? getText;

    protected override void Awake()
    {
        text = transform.Find("Text")?.GetComponent<Text>();
        instance = this;
    }

    protected override void OnEnable() => Init();

    protected override void Update()
    {
        if (getText is { } source && text is { } t && t) t.text = source();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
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
}
