using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Velkin.Engine.Platform;

/// <summary>
/// Compiles the generic code over value types that methods call, read from their bodies: the runtime can neither
/// share that code nor take it from another library's compiled-ahead image, so a call compiled it on the calling
/// thread the first time it ran (a tuple's or a stack span's constructor in the crash's frame, the physics library's
/// array growth and checks at the first smash). A few levels deep, so what those callees call in turn (an array
/// copy) is made too. Only compiles; nothing is run. Meant for a worker.
/// </summary>
public static class CalleeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Two levels: a callee's own calls (an array's growth calls its copy), no further.
    private const int Depth = 2;

    private static readonly Dictionary<short, OpCode> OpCodeTable = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Compiles each closed generic method over a value type that the methods of <paramref name="types"/> (their
    /// nested types, and the closed generic types over value types their fields hold) call, and what those call in
    /// turn. How many methods.
    /// </summary>
    public static int CompileCalls(IEnumerable<Type> types)
    {
        var seen = new HashSet<MethodBase>();
        var next = new List<MethodBase>();
        var resolved = new Dictionary<(Module, int), MethodBase?>();
        foreach (var type in types) GatherCalls(type, seen, next, resolved);
        int compiled = 0;
        for (int level = 0; level < Depth && next.Count > 0; level++)
        {
            var found = new List<MethodBase>();
            foreach (var method in next)
                if (ScanBody(method, seen, found, resolved) && Prepare(method)) compiled++;
            next = found;
        }
        return compiled;
    }

    private static void GatherCalls(Type type, HashSet<MethodBase> seen, List<MethodBase> found, Dictionary<(Module, int), MethodBase?> resolved)
    {
        try
        {
            if (type.IsInterface) return;
            // Open generic code is read too: what it calls over a value type of its own choosing is closed.
            var holders = new List<Type> { type };
            foreach (var field in type.GetFields(Declared))
            {
                var held = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
                if (held.IsGenericType && !held.ContainsGenericParameters && held.GetGenericArguments().Any(a => a.IsValueType)) holders.Add(held);
            }
            foreach (var holder in holders)
                foreach (var method in holder.GetMethods(Declared).Cast<MethodBase>().Concat(holder.GetConstructors(Declared)))
                    if (!method.IsAbstract) ScanBody(method, seen, found, resolved);
            foreach (var nested in type.GetNestedTypes(Declared)) GatherCalls(nested, seen, found, resolved);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
        {
            // A type that cannot be read now is compiled at its first use, as without this.
        }
    }

    // Adds to found each call of the body that is a closed generic method over a value type, not seen before. Outside
    // generic code a module's token always names the same method, and each resolve made new reflection objects: the
    // scan of the game's calls left about 40 MB of them while the first run was driving, and a collection with them.
    // Only the callees it compiles are kept: each method object held keeps its type's whole reflection cache alive, and
    // a collection while the scan runs copies what it holds.
    // Whether the method has a body: reading one makes its objects, so the compile step takes this answer instead of
    // reading it again.
    private static bool ScanBody(MethodBase method, HashSet<MethodBase> seen, List<MethodBase> found, Dictionary<(Module, int), MethodBase?> resolved)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return false;
        }
        if (il is null) return false;
        Type[]? typeArguments = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            // Two-byte codes start with 0xFE; an unknown code ends the read, as its operand's size is unknown.
            short value = il[at] == 0xFE && at + 1 < il.Length ? unchecked((short)(0xFE00 | il[at + 1])) : il[at];
            if (!OpCodeTable.TryGetValue(value, out var op)) return true;
            at += op.Size;
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length)
            {
                int token = BitConverter.ToInt32(il, at);
                MethodBase? callee;
                if (typeArguments is not null || methodArguments is not null) callee = Kept(Resolve(method.Module, token, typeArguments, methodArguments));
                else if (!resolved.TryGetValue((method.Module, token), out callee)) resolved[(method.Module, token)] = callee = Kept(Resolve(method.Module, token, null, null));
                if (callee is not null && seen.Add(callee)) found.Add(callee);
            }
            at += OperandSize(op.OperandType, il, at);
        }
        return true;
    }

    private static MethodBase? Kept(MethodBase? callee) => callee is not null && OverValueType(callee) ? callee : null;

    private static MethodBase? Resolve(Module module, int token, Type[]? typeArguments, Type[]? methodArguments)
    {
        try
        {
            return module.ResolveMethod(token, typeArguments, methodArguments);
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
        {
            return null;
        }
    }

    // Generic code the runtime compiles for this very instantiation: closed, over at least one value type.
    private static bool OverValueType(MethodBase method)
    {
        if (method.ContainsGenericParameters || method.IsAbstract) return false;
        return method.DeclaringType is { IsGenericType: true } type && type.GetGenericArguments().Any(a => a.IsValueType)
            || method.IsGenericMethod && method.GetGenericArguments().Any(a => a.IsValueType);
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
            var arguments = (method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : Type.EmptyTypes)
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes).Select(a => a.TypeHandle).ToArray();
            var definition = method is MethodInfo { IsGenericMethod: true } info ? info.GetGenericMethodDefinition() : method;
            RuntimeHelpers.PrepareMethod(definition.MethodHandle, arguments);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException or InvalidProgramException or NotSupportedException or InvalidOperationException)
        {
            // Compiled at its first call, as without this.
            return false;
        }
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, at) : il.Length,
        _ => 4,
    };
}
