using System.Collections.Concurrent;
using System.Reflection;

namespace Velkin.Engine.Animation;

/// <summary>
/// Calls an animation event's method by name on every component of an object, choosing the argument from the
/// method's one parameter (none, int, float, string, an object reference or the event). Lookups are cached per
/// type and name; a component without the method is skipped.
/// </summary>
internal static class AnimationEventDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Send(GameObject target, AnimationEvent e)
    {
        foreach (var component in target.components.ToArray())
        {
            if (!component) continue;
            var method = Cache.GetOrAdd((component.GetType(), e.functionName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            var parameters = method.GetParameters();
            Messages.Call(method, component, parameters.Length == 0 ? null : Argument(parameters[0].ParameterType, e));
        }
    }

    private static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(int) ? e.intParameter
        : type == typeof(float) ? e.floatParameter
        : type == typeof(string) ? e.stringParameter
        : type == typeof(AnimationEvent) ? e
        : e.objectReferenceParameter is { } o && type.IsInstanceOfType(o) ? o
        : null;

    private static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var candidates = t.GetMethods(Flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition && Accepts(m)).ToList();
            if (candidates.Count > 0) return candidates.OrderByDescending(m => m.GetParameters().Length).First();
        }
        return null;
    }

    private static bool Accepts(MethodInfo m)
    {
        var p = m.GetParameters();
        if (p.Length == 0) return true;
        if (p.Length != 1) return false;
        var t = p[0].ParameterType;
        return t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent) || !t.IsValueType;
    }
}
