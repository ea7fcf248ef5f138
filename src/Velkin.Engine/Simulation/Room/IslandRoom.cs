using System.Reflection;
using Jitter2;

namespace Velkin.Engine.Simulation.Room;

/// <summary>
/// Jitter2 stacks the islands that come to rest in a step before it puts them to sleep. A new world's stack holds
/// four and doubles in the step where more come to rest together than ever before, a moment of the scene's own (the
/// title's bodies settling together allocated 2 KB in one frame); a new world's stack is given room up front. Reaches
/// into the library's private member; where a later version lacks it, the stack grows as before (a test checks it).
/// </summary>
internal static class IslandRoom
{
    /// <summary>Islands the stack holds before it grows: a road's worth of props and debris coming to rest at once.</summary>
    public const int Islands = 256;

    private static readonly FieldInfo? Resting = typeof(World).GetField("inactivateIslands", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? EnsureCapacity = Resting?.FieldType.GetMethod("EnsureCapacity", [typeof(int)]);

    /// <summary>Whether this version of the library has the stack reserved here.</summary>
    public static bool available => EnsureCapacity is not null;

    /// <summary>Gives a new world's stack of resting islands room for <see cref="Islands"/>; the room it has, 0 where it could not.</summary>
    public static int Reserve(World w)
    {
        if (!available || Resting!.GetValue(w) is not { } stack) return 0;
        return EnsureCapacity!.Invoke(stack, [Islands]) is int room ? room : 0;
    }
}
