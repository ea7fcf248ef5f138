namespace Velkin.Game.Base;

/// <summary>
/// Where the subsystems' generators come from. A replayed draw uses <see cref="Seeded"/> with the recorded seed;
/// a fresh one (what would otherwise be a clock-seeded generator) takes its seed from the subsystem's own
/// stream, which follows the clock unless the game runs with a fixed seed (<c>--seed</c>, and tests), so a
/// whole session is reproducible from one number. The game draws nothing from the engine's shared source.
/// </summary>
public static class RandomStreams
{
    private static readonly RandomSource?[] Streams = new RandomSource?[Enum.GetValues<RandomStream>().Length];
    private static int? fixedSeed;

    static RandomStreams() => ProcessState.Register(typeof(RandomStreams), static () => Seed(null));

    /// <summary>The fixed seed of every stream, or null when they follow the clock.</summary>
    public static int? seed => fixedSeed;

    /// <summary>Restarts every stream from this seed (null: from the clock).</summary>
    public static void Seed(int? seed)
    {
        fixedSeed = seed;
        Array.Clear(Streams);
    }

    /// <summary>A generator that repeats the sequence of this seed, such as a replay's road seed.</summary>
    public static RandomSource Seeded(int seed) => new(seed);

    /// <summary>A fresh non-negative seed (0 to 2^31 - 2) from the subsystem's stream.</summary>
    public static int FreshSeed(RandomStream stream) => Of(stream).Next();

    /// <summary>
    /// The stream's own generator, for draws made one at a time (the cosmetic and play streams); the seeded
    /// subsystems take fresh seeds instead, so a draw of one never shifts another's.
    /// </summary>
    public static RandomSource Of(RandomStream stream)
    {
        int i = (int)stream;
        if ((uint)i >= (uint)Streams.Length) throw new ArgumentOutOfRangeException(nameof(stream), stream, "RandomStreams: no such stream");
        return Streams[i] ??= new RandomSource(StreamSeed(fixedSeed ?? ClockSeed(), i));
    }

    /// <summary>A generator from a fresh seed of the subsystem's stream.</summary>
    public static RandomSource Fresh(RandomStream stream) => new(FreshSeed(stream));

    private static int ClockSeed() => unchecked((int)WallClock.provider.GetTimestamp() ^ (int)WallClock.utcNow.Ticks);

    // Each stream's seed is a well-mixed function of the master seed and the stream's index (SplitMix64).
    internal static int StreamSeed(int master, int stream)
    {
        ulong z = unchecked((ulong)(uint)master * 0x9E3779B97F4A7C15UL + (ulong)(stream + 1) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
