namespace Velkin.Engine.Scenes;

/// <summary>
/// Which component types have woken or been enabled on an active object while a census runs (one that switches itself
/// off as it wakes was there all the same): a check that a whole session of play reaches every kind of component it
/// defines. Off until started; a runtime reset keeps it, so a census spans scene loads and fresh boots.
/// </summary>
public static class ComponentCensus
{
    private static HashSet<Type>? seen;

    /// <summary>Starts counting afresh.</summary>
    public static void Start() => seen = new HashSet<Type>();

    /// <summary>Ends the census and returns the types seen active since it started (empty when none ran).</summary>
    public static IReadOnlySet<Type> Stop()
    {
        var result = seen ?? new HashSet<Type>();
        seen = null;
        return result;
    }

    public static bool running => seen is not null;

    /// <summary>The types seen active so far in the running census (empty when none runs).</summary>
    public static IReadOnlySet<Type> seenSoFar => seen ?? (IReadOnlySet<Type>)new HashSet<Type>();

    internal static void Note(Component c) => seen?.Add(c.GetType());
}
