namespace Velkin.Engine.Scenes;

/// <summary>
/// Runs one component's callback; an exception is reported and does not stop the frame.
/// Under tests the runtime rethrows, so faults are never swallowed there.
/// </summary>
internal static class Guard
{
    public static void Call<T>(T target, Action<T> call) where T : class
    {
        try
        {
            call(target);
        }
        catch (Exception e) when (!Runtime.rethrowExceptions)
        {
            Debug.LogException(e, target as EngineObject);
        }
    }

    /// <summary>With an argument, so a static lambda serves every call and a per-frame path makes no closure.</summary>
    public static void Call<T, TArg>(T target, TArg argument, Action<T, TArg> call) where T : class
    {
        try
        {
            call(target, argument);
        }
        catch (Exception e) when (!Runtime.rethrowExceptions)
        {
            Debug.LogException(e, target as EngineObject);
        }
    }

    public static void Call(Action call, EngineObject? context = null)
    {
        try
        {
            call();
        }
        catch (Exception e) when (!Runtime.rethrowExceptions)
        {
            Debug.LogException(e, context);
        }
    }
}
