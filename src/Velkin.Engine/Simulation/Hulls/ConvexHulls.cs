using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velkin.Engine.Simulation.Hulls;

/// <summary>
/// The hull shapes of the convex meshes built so far, by their scaled points compared bit for bit. A hull's mass and
/// inertia take a tessellation of its surface (over a millisecond for a few hundred points), and every copy of a
/// template (pooled props, a run's vehicle, every scene of the process) has the same points. A copy of the kept shape
/// carries its very mass, inertia, centre and bounds, so the simulation is the one a new shape gives.
/// </summary>
internal static class ConvexHulls
{
    // The game's hulls are a few dozen; past this many, points seen once (a mesh changed while running) are let go.
    private const int Capacity = 1024;

    private static readonly object Gate = new();
    private static readonly Dictionary<Points, PointCloudShape> Kept = new();

    /// <summary>A shape of its own for the hull of <paramref name="points"/>, which the caller no longer changes.</summary>
    public static PointCloudShape Shape(JVector[] points)
    {
        var key = new Points(points);
        PointCloudShape? kept;
        lock (Gate) Kept.TryGetValue(key, out kept);
        if (kept is null)
        {
            // Outside the lock: a degenerate cloud throws here as it did, and nothing is kept for it.
            kept = new PointCloudShape((ReadOnlySpan<JVector>)points);
            lock (Gate)
            {
                if (Kept.Count >= Capacity) Kept.Clear();
                Kept.TryAdd(key, kept);
            }
        }
        return kept.Clone();
    }

    private readonly struct Points : IEquatable<Points>
    {
        private readonly JVector[] values;
        private readonly int hash;

        public Points(JVector[] values)
        {
            this.values = values;
            var hashing = new HashCode();
            hashing.AddBytes(MemoryMarshal.AsBytes(values.AsSpan()));
            hash = hashing.ToHashCode();
        }

        public bool Equals(Points other) =>
            hash == other.hash && MemoryMarshal.AsBytes(values.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.values.AsSpan()));

        public override bool Equals(object? obj) => obj is Points other && Equals(other);

        public override int GetHashCode() => hash;
    }
}
