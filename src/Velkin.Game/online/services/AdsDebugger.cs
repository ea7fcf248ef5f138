using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.Online.Services;

/// <summary>An overlay of text about adverts that the debug menu switches on and off.</summary>
public sealed class AdsDebugger : SwitchedOverlay<AdsDebugger>
{
    public const string TextPath = "Text";

    /// <summary>The source of the main text; nothing feeds it on this platform.</summary>
    public static Func<string>? getText;

    public static string lastInterResult = "";
    public static string lastError = "";

    public Text? text;

    protected override Text? overlayText => text;

    protected override void Awake()
    {
        text = transform.Find(TextPath)?.GetComponent<Text>();
        base.Awake();
    }

    protected override void Update()
    {
        if (getText is { } source && text is { } t && t) t.text = lastInterResult + "\n" + lastError + "\n\n" + source();
    }

    static AdsDebugger() => ProcessState.Register(typeof(AdsDebugger), ResetStatics);

    /// <summary>Forgets the process-wide switch and results, for a fresh start.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        debugMode = false;
        getText = null;
        lastInterResult = lastError = "";
    }
}
