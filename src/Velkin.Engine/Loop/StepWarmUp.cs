namespace Velkin.Engine.Loop;

/// <summary>The behaviours' steps learnt ahead, from a warm-up worker, so a first enable in play reflects over nothing.</summary>
public static class StepWarmUp
{
    /// <summary>
    /// Looks up, for every behaviour class of <paramref name="types"/>, which of its steps (update, fixed update,
    /// late update, start) it has, as its first enable would by reflection on the main thread; how many classes.
    /// </summary>
    public static int Learn(IEnumerable<Type> types) => StepLists.Learn(types);
}
