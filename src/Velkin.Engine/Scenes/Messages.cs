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
                Call(m, target, null);
                return true;
            }
        }
        foreach (var m in methods)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                Call(m, target, null);
                return true;
            }
            if (parameters.Length == 1 && (value is null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(value)))
            {
                Call(m, target, value);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Calls a method of no parameter or of one (given <paramref name="argument"/>), guarded. The common shapes go
    /// through a delegate bound to the target: the runtime's reflected call compiles a stub of its own for each method
    /// at its second call, which landed in a frame of play (a gun's closing animation, the second time it ran).
    /// </summary>
    internal static void Call(MethodInfo m, Component target, object? argument)
    {
        var parameters = m.GetParameters();
        if (m.IsStatic || m.ContainsGenericParameters || parameters.Length > 1 || m.ReturnType != typeof(void))
        {
            Guard.Call(() => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, parameters.Length == 0 ? null : [argument], null), target);
            return;
        }
        var type = parameters.Length == 0 ? null : parameters[0].ParameterType;
        if (type is null)
        {
            Guard.Call((Action)m.CreateDelegate(typeof(Action), target), target);
        }
        else if (type == typeof(int) && argument is int i)
        {
            var call = (Action<int>)m.CreateDelegate(typeof(Action<int>), target);
            Guard.Call(() => call(i), target);
        }
        else if (type == typeof(float) && argument is float f)
        {
            var call = (Action<float>)m.CreateDelegate(typeof(Action<float>), target);
            Guard.Call(() => call(f), target);
        }
        else if (type == typeof(string) && argument is string or null)
        {
            var call = (Action<string?>)m.CreateDelegate(typeof(Action<string>), target);
            Guard.Call(() => call((string?)argument), target);
        }
        else
        {
            Guard.Call(() => m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, [argument], null), target);
        }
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
