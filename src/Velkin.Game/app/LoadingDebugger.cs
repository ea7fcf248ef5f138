/*
 * Shows in a text child whatever string the static getText delegate returns, asking it again on
 * every Update.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;

namespace Velkin.Game.App;

/// <summary>Debug overlay showing a text that a static source supplies.</summary>
public sealed class LoadingDebugger : SwitchedOverlay<LoadingDebugger>
{
    public static Text? text;
    public static Func<string>? getText;

    protected override Text? overlayText => text;

    protected override void Awake()
    {
        // Found before base.Awake runs, so overlayText already has its value there.
        text = transform.Find("Text")?.GetComponent<Text>();
        base.Awake();
    }

    protected override void Update()
    {
        // Without a source the text keeps its last content.
        if (getText is { } source && text is { } t && t) t.text = source();
    }

    static LoadingDebugger() => ProcessState.Register(typeof(LoadingDebugger), ResetStatics);

    private static void ResetStatics()
    {
        getText = null;
        text = null;
    }
}
