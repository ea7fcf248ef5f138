using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velkin.Engine.Platform;

/// <summary>
/// Compiles code ahead of its first call, meant for a worker: a method's first call otherwise compiles it on the
/// calling thread, and paths first taken in play (the first smash, explosion or pickup) stalled the frame that took
/// them. Only compiles; no constructor, static or otherwise, is run. Code of generic types and methods is left to its
/// first use, as their type arguments are not known here.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Compiles every method of <paramref name="types"/> and their nested types that needs no type arguments; how many.</summary>
    public static int Compile(IEnumerable<Type> types)
    {
        int compiled = 0;
        foreach (var type in types)
        {
            try
            {
                compiled += Prepare(type);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
            {
                // A type that cannot be read now is compiled at its first use, as without this.
            }
        }
        return compiled;
    }

    /// <summary>The types of <paramref name="assembly"/> in the namespaces <paramref name="namespaces"/> or below them.</summary>
    public static IEnumerable<Type> TypesIn(Assembly assembly, params string[] namespaces)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        return types.Where(t => !t.IsNested && t.Namespace is { } ns && namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)));
    }

    /// <summary>The engine's code and the physics library's.</summary>
    public static IEnumerable<Type> EngineTypes() =>
        TypesIn(typeof(CodeWarmUp).Assembly, "Velkin.Engine").Concat(TypesIn(typeof(Jitter2.World).Assembly, "Jitter2"));

    private static int Prepare(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return 0;
        int compiled = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || method.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException)
            {
                // A method that cannot be compiled now is compiled at its first call, as without this.
            }
        }
        foreach (var nested in type.GetNestedTypes(Declared)) compiled += Prepare(nested);
        return compiled;
    }
}
