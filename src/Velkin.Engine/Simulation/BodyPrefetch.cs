using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Velkin.Engine.Simulation;

/// <summary>
/// The passes over every walked body wait on memory more than they compute: each body is five objects in as many
/// places (its engine body, rigid body, transform, the library's body and its data); a plain body's row spares all but
/// the data and the transform, and the others, kinematic or interpolated, still read them. While one body is worked on, the
/// one eight ahead is asked for, and the objects of the one four ahead, whose references have arrived by then: a busy
/// pile's forces pass took a third less, its write-back a quarter. A hint only: an object the collector has moved
/// meanwhile is merely not fetched.
/// </summary>
internal static class BodyPrefetch
{
    public static void Ahead(List<PhysicsBody> list, int k)
    {
        if (!Sse.IsSupported) return;
        if (k + 8 < list.Count) Fetch(list[k + 8]);
        if (k + 4 >= list.Count) return;
        var pb = list[k + 4];
        Fetch(pb.rigidbody);
        Fetch(pb.transform);
        Fetch(pb.body);
    }

    /// <summary>The transform a plain body's write-back writes, four rows ahead.</summary>
    public static void Transform(Span<BodyRow> rows, int k)
    {
        if (Sse.IsSupported && k + 4 < rows.Length) Fetch(rows[k + 4].transform);
    }

    // The object's first two cache lines, where most of the fields the passes read lie.
    private static unsafe void Fetch(object? o)
    {
        if (o is null) return;
        nint at = Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0((void*)at);
        Sse.Prefetch0((void*)(at + 64));
    }
}
