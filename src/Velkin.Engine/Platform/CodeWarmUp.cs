using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Velkin.Engine.Platform;

/// <summary>
/// Compiles code ahead of its first call, meant for a worker: a method's first call otherwise compiles it on the
/// calling thread, and paths first taken in play (the first smash, explosion or pickup) stalled the frame that took
/// them. Only compiles; no constructor, static or otherwise, is run. Code of generic types and methods is left to its
/// first use, as their type arguments are not known here, except those <see cref="CompileFieldInstantiations"/> and
/// <see cref="CompileGenericMethods"/> are given.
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

    /// <summary>
    /// Compiles every method of each closed generic type over a value type that a field of <paramref name="types"/>
    /// holds (lists, tables and sets of records and keys): the runtime cannot share that code nor take it from the
    /// compiled-ahead images, so it is otherwise compiled at its first call. How many methods.
    /// </summary>
    public static int CompileFieldInstantiations(IEnumerable<Type> types)
    {
        var closed = new HashSet<Type>();
        foreach (var type in types) GatherFieldInstantiations(type, closed);
        int compiled = 0;
        foreach (var generic in closed)
        {
            var arguments = generic.GetGenericArguments().Select(a => a.TypeHandle).ToArray();
            foreach (var method in generic.GetMethods(Declared).Cast<MethodBase>().Concat(generic.GetConstructors(Declared)))
                if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method, arguments)) compiled++;
        }
        return compiled;
    }

    /// <summary>
    /// Runs the common members of each list, set and table keyed by a value type that a field of
    /// <paramref name="types"/> holds, once, on a fresh one of default items: where the compiled-ahead images hold a
    /// member the game itself calls (adding, counting, indexing, looking up, removing, clearing, enumerating),
    /// preparing it left the call to compile it again in the frame that first took it (the crash's wreck boxes, a
    /// pickup's record), and a call made here does not. Touches nothing but what it makes. How many it ran.
    /// </summary>
    public static int RunFieldCollections(IEnumerable<Type> types)
    {
        var closed = new HashSet<Type>();
        foreach (var type in types) GatherFieldInstantiations(type, closed);
        int ran = 0;
        foreach (var list in closed)
        {
            var definition = list.GetGenericTypeDefinition();
            var arguments = list.GetGenericArguments();
            // A key of a reference type has no default to add; its tables share code over references anyway.
            if (!arguments[0].IsValueType || definition != typeof(List<>) && definition != typeof(HashSet<>) && definition != typeof(Dictionary<,>)) continue;
            try
            {
                if (definition == typeof(List<>)) RunList(list, arguments[0]);
                else RunTable(list, arguments);
                ran++;
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or MemberAccessException or TypeLoadException)
            {
                // Left to its first call, as without this.
            }
        }
        return ran;
    }

    private static void RunList(Type list, Type item)
    {
        var instance = (System.Collections.IList)Activator.CreateInstance(list)!;
        object? value = Activator.CreateInstance(item);
        list.GetMethod(nameof(List<int>.Add))!.Invoke(instance, [value]);
        list.GetMethod(nameof(List<int>.Add))!.Invoke(instance, [value]);
        _ = list.GetProperty(nameof(List<int>.Count))!.GetValue(instance);
        var indexer = list.GetProperty("Item")!;
        indexer.SetValue(instance, indexer.GetValue(instance, [0]), [1]);
        Enumerate(list.GetMethod(nameof(List<int>.GetEnumerator))!.Invoke(instance, null)!);
        list.GetMethod(nameof(List<int>.RemoveAt))!.Invoke(instance, [0]);
        list.GetMethod(nameof(List<int>.Clear))!.Invoke(instance, null);
    }

    // A set (one argument) or a table (key and value): add, look up, enumerate, remove, clear.
    private static void RunTable(Type table, Type[] arguments)
    {
        object instance = Activator.CreateInstance(table)!;
        object? key = Activator.CreateInstance(arguments[0]);
        object?[] entry = arguments.Length == 2 ? [key, arguments[1].IsValueType ? Activator.CreateInstance(arguments[1]) : null] : [key];
        table.GetMethod("Add", arguments)!.Invoke(instance, entry);
        _ = table.GetProperty("Count")!.GetValue(instance);
        table.GetMethod(arguments.Length == 2 ? "ContainsKey" : "Contains", [arguments[0]])!.Invoke(instance, [key]);
        if (arguments.Length == 2) table.GetMethod("TryGetValue")!.Invoke(instance, [key, null]);
        Enumerate(table.GetMethod("GetEnumerator", Type.EmptyTypes)!.Invoke(instance, null)!);
        if (arguments.Length == 2) Enumerate(table.GetProperty("Values")!.GetValue(instance)!.GetType().GetMethod("GetEnumerator", Type.EmptyTypes)!.Invoke(table.GetProperty("Values")!.GetValue(instance), null)!);
        table.GetMethod("Remove", [arguments[0]])!.Invoke(instance, [key]);
        table.GetMethod("Clear")!.Invoke(instance, null);
    }

    private static void Enumerate(object enumerator)
    {
        var type = enumerator.GetType();
        while ((bool)type.GetMethod("MoveNext")!.Invoke(enumerator, null)!)
        {
            object? current = type.GetProperty("Current")!.GetValue(enumerator);
            if (current?.GetType() is { IsGenericType: true } pair && pair.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            {
                _ = pair.GetProperty("Key")!.GetValue(current);
                _ = pair.GetProperty("Value")!.GetValue(current);
            }
        }
        type.GetMethod("Dispose")!.Invoke(enumerator, null);
    }

    /// <summary>
    /// Compiles the generic methods of one or two type parameters of <paramref name="holders"/> and their nested types
    /// over every choice of <paramref name="choices"/> that their constraints take. How many methods.
    /// </summary>
    public static int CompileGenericMethods(IEnumerable<Type> holders, Type[] choices)
    {
        int compiled = 0;
        foreach (var holder in holders)
        {
            try
            {
                compiled += PrepareGenericMethods(holder, choices);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
            {
                // A type that cannot be read now is compiled at its first use, as without this.
            }
        }
        return compiled;
    }

    // A closed generic type over a value type, and those among its arguments (the tuple a list holds).
    private static void AddInstantiation(Type type, HashSet<Type> closed)
    {
        if (type.IsArray) type = type.GetElementType()!;
        if (!type.IsGenericType || type.ContainsGenericParameters) return;
        var arguments = type.GetGenericArguments();
        if (arguments.Any(a => a.IsValueType) && !closed.Add(type)) return;
        foreach (var a in arguments) AddInstantiation(a, closed);
    }

    private static void GatherFieldInstantiations(Type type, HashSet<Type> closed)
    {
        try
        {
            if (type.ContainsGenericParameters) return;
            foreach (var field in type.GetFields(Declared)) AddInstantiation(field.FieldType, closed);
            foreach (var nested in type.GetNestedTypes(Declared)) GatherFieldInstantiations(nested, closed);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
        {
            // A type that cannot be read now is compiled at its first use, as without this.
        }
    }

    private static int PrepareGenericMethods(Type holder, Type[] choices)
    {
        if (holder.ContainsGenericParameters) return 0;
        int compiled = 0;
        foreach (var method in holder.GetMethods(Declared))
        {
            if (!method.IsGenericMethodDefinition || method.IsAbstract || method.GetMethodBody() is null) continue;
            int arity = method.GetGenericArguments().Length;
            if (arity > 2) continue;
            foreach (var first in choices)
                foreach (var second in arity == 2 ? choices : [first])
                {
                    Type[] arguments = arity == 2 ? [first, second] : [first];
                    try
                    {
                        method.MakeGenericMethod(arguments);
                    }
                    catch (ArgumentException)
                    {
                        continue;
                    }
                    if (Prepare(method, arguments.Select(a => a.TypeHandle).ToArray())) compiled++;
                }
        }
        foreach (var nested in holder.GetNestedTypes(Declared)) compiled += PrepareGenericMethods(nested, choices);
        return compiled;
    }

    private static bool Prepare(MethodBase method, RuntimeTypeHandle[] instantiation)
    {
        try
        {
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0 || method.GetMethodBody() is null) return false;
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException or NotSupportedException)
        {
            // Compiled at its first call, as without this.
            return false;
        }
    }

    /// <summary>
    /// Calls the runtime's vector trigonometry once: rotations from angles reach it, and its code is generic over
    /// vector types, so neither compiling ahead nor <see cref="Compile"/> reaches it, and the first rotation built
    /// from angles in a run compiled about ten methods in its frame. Pure arithmetic, so a worker may run it; the
    /// result only keeps the calls from being dropped.
    /// </summary>
    public static float RunMaths(float angle)
    {
        var q = Quaternion.CreateFromYawPitchRoll(angle, 0.5f * angle, 0.25f * angle);
        var m = Matrix4x4.CreateFromYawPitchRoll(angle, 0.5f * angle, 0.25f * angle);
        // The compiled-ahead rotation takes a path of its own; once the runtime compiles it again for speed (after a
        // few dozen calls, in play) it calls the generic sine and cosine over the wider vectors, so those are run here
        // as that code calls them. Where this runtime has no such method, its first call compiles it, as without this.
        float sum = q.W + m.M11;
        foreach (var (method, arguments) in VectorSineCosines())
        {
            try
            {
                // A small angle and one past the short range, which takes the reduction's path.
                var closed = method.MakeGenericMethod(arguments);
                closed.Invoke(null, [Vector128.Create(angle)]);
                closed.Invoke(null, [Vector128.Create(angle * 1e5f)]);
            }
            catch (Exception e) when (e is ArgumentException or TargetInvocationException or NotSupportedException or InvalidOperationException)
            {
                // Compiled at its first call in play.
            }
        }
        return sum;
    }

    /// <summary>
    /// Compiles the runtime's vector paths of a backward search in text (a string's <c>LastIndexOf</c> of a
    /// character) at each vector width: the compiled-ahead search takes the narrow path, and once the runtime compiles
    /// it again for speed it calls the generic path over the widest vector the processor has, which nothing compiled,
    /// and the call that met it in play compiled it in its frame. How many methods; where this runtime has no such
    /// method, its first call compiles it, as without this.
    /// </summary>
    public static int CompileTextSearches()
    {
        var helpers = typeof(string).Assembly.GetType("System.SpanHelpers");
        var search = helpers?.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .FirstOrDefault(m => m.Name.StartsWith("<LastIndexOfValueType>", StringComparison.Ordinal) && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 3);
        var plain = helpers?.GetNestedType("DontNegate`1", BindingFlags.NonPublic)?.MakeGenericType(typeof(short));
        if (search is null || plain is null) return 0;
        int compiled = 0;
        foreach (var vector in (Type[])[typeof(Vector128<short>), typeof(Vector256<short>), typeof(Vector512<short>)])
            if (Prepare(search, [typeof(short).TypeHandle, plain.TypeHandle, vector.TypeHandle])) compiled++;
        return compiled;
    }

    private static IEnumerable<(MethodInfo method, Type[] arguments)> VectorSineCosines()
    {
        var maths = typeof(Vector128).Assembly.GetType("System.Runtime.Intrinsics.VectorMath");
        var single = maths?.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "SinCosSingle" && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 4);
        if (single is null) yield break;
        yield return (single, [typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector256<double>), typeof(Vector256<long>)]);
        yield return (single, [typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector128<double>), typeof(Vector128<long>)]);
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
