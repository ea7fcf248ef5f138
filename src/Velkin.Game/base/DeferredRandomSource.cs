namespace Velkin.Game.Base;

/// <summary>
/// A subsystem's own generator, whose fresh seed is taken from its stream at its first draw after the streams were
/// last seeded. Made when its type is first touched, or when the process's statics are put back, it would take the seed
/// from wherever the stream stood then: before a session seeds the streams that is the clock, and whether earlier work
/// in the process had touched the type decided which draw it took, so one seed no longer fixed the session.
/// </summary>
public sealed class DeferredRandomSource
{
    private readonly RandomStream stream;
    private RandomSource? current, drawnFrom;

    public DeferredRandomSource(RandomStream stream) => this.stream = stream;

    /// <summary>The generator for this seeding of the streams, drawn now if it has not been yet.</summary>
    public RandomSource source
    {
        get
        {
            // A seeding puts a new generator in the stream's place.
            var from = RandomStreams.Of(stream);
            if (current is null || !ReferenceEquals(from, drawnFrom))
            {
                drawnFrom = from;
                current = new RandomSource(from.Next());
            }
            return current;
        }
    }
}
