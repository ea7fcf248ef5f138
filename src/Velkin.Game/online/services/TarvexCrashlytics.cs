/*
 * Adds a component to the application object and keeps it as the instance until ResetStatics
 * forgets it; Log and SetCustomKey discard what they are given.
 */
using System.Collections;
using Velkin.Game.App;
using Velkin.Game.Base;

namespace Velkin.Game.Online.Services;

/// <summary>The crash-report service: its operations fix the interface and report nothing.</summary>
public sealed class TarvexCrashlytics : Behaviour
{
    public static TarvexCrashlytics? instance { get; private set; }

    public static void Create()
    {
        if (AppHost.current is { } app && app) instance = app.gameObject.AddComponent<TarvexCrashlytics>();
    }

    public static void Log(string message)
    {
    }

    public static void SetCustomKey(string key, string value)
    {
    }

    public static IEnumerator InitSystem()
    {
        // One yield makes this a valid coroutine that finishes on its second step without doing
        // any work.
        yield return null;
    }

    static TarvexCrashlytics() => ProcessState.Register(typeof(TarvexCrashlytics), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
