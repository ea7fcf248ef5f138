using System.Collections;
using System.Reflection;
using Jitter2;

namespace Velkin.Engine.Simulation.Room;

/// <summary>
/// Jitter2 spreads a world's contact pairs over a few dictionaries by a hash the runtime seeds anew in every process,
/// so which of them fills past its room, and on which frame it grows, differs from run to run: a steady frame of
/// bodies rolling over a mesh allocated now and then in one process and never in another. A new world's dictionaries
/// are given room up front. Reaches into the library's private members; where a later version lacks them, the
/// dictionaries grow as before (a test checks them).
/// </summary>
internal static class ArbiterRoom
{
    /// <summary>Pairs each dictionary holds before it grows: a pile of props and debris on a road mesh stays well within.</summary>
    public const int PerShard = 64;

    private static readonly FieldInfo? Shards = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? Dictionaries = Shards?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? EnsureCapacity = Dictionaries?.FieldType.GetElementType()?.GetMethod("EnsureCapacity", [typeof(int)]);

    /// <summary>Whether this version of the library has the dictionaries reserved here.</summary>
    public static bool available => EnsureCapacity is not null;

    /// <summary>Gives each of a new world's pair dictionaries room for <see cref="PerShard"/> pairs; how many it reached.</summary>
    public static int Reserve(World w)
    {
        if (!available || Shards!.GetValue(w) is not { } shards || Dictionaries!.GetValue(shards) is not IList dictionaries) return 0;
        var room = new object[] { PerShard };
        foreach (var dictionary in dictionaries)
            if (dictionary is not null) EnsureCapacity!.Invoke(dictionary, room);
        return dictionaries.Count;
    }
}
