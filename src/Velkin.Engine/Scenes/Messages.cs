using System.Collections.Concurrent;
using System.Reflection;

namespace Velkin.Engine.Scenes;

/// <summary>Calls methods by name (messages and animation events), with the reflection cached per type and name.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static bool Invoke(Component target, string methodName, object? value)
    {
        var methods = Cache.GetOrAdd((target.GetType(), methodName), static key => Lookup(key.Item1, key.Item2));
        // Without an argument the parameterless overload wins over one that would be passed null.
        if (value is null)
        {
            foreach (var m in methods)
            {
                if (m.GetParameters().Length != 0) continue;
                Guard.Call(() => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null), target);
                return true;
            }
        }
        foreach (var m in methods)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                Guard.Call(() => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null), target);
                return true;
            }
            if (parameters.Length == 1 && (value is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(value)))
            {
                Guard.Call(() => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, new[] { value }, null), target);
                return true;
            }
        }
        return false;
    }

    private static MethodInfo[] Lookup(Type type, string name)
    {
        var found = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
        // The call with the argument first, so SendMessage("Hit", 3) prefers Hit(int) over Hit().
        return found.OrderByDescending(m => m.GetParameters().Length).ToArray();
    }
}
