/*
 * Checks that seeded random sources repeat their draws and that the named streams stay independent
 * of each other and of the engine's shared generator. The fixed seed is static state in
 * RandomStreams, which the tests set and Dispose clears.
 */
using Velkin.Game.Base;

namespace Velkin.Game.Tests.Base;

public sealed class RandomStreamsTests : IDisposable
{
    public void Dispose() => RandomStreams.Seed(null);

    private static int[] Draws(RandomSource source, int n) => Enumerable.Range(0, n).Select(_ => source.Next()).ToArray();

    [Fact]
    public void A_seed_repeats_its_sequence_and_the_draws_keep_their_ranges()
    {
        var a = RandomStreams.Seeded(1102);
        var b = RandomStreams.Seeded(1102);
        Assert.Equal(Draws(a, 50), Draws(b, 50));
        Assert.Equal(1102, a.seed);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(a.Next(3, 7), 3, 6);
            Assert.InRange(a.Next(5), 0, 4);
            Assert.InRange(a.NextDouble(), 0.0, 0.9999999999);
            Assert.InRange(a.Range(-2f, 2f), -2f, 2f);
        }
        // An empty range gives its lower bound instead of throwing, and otherwise the upper bound
        // is excluded.
        Assert.Equal(4, a.Next(4, 4));
        Assert.Equal(0, a.Next(0));
    }

    [Fact]
    public void With_a_fixed_seed_each_stream_repeats_and_draws_in_one_never_shift_another()
    {
        RandomStreams.Seed(7);
        int road = RandomStreams.FreshSeed(RandomStream.Road);
        int traffic = RandomStreams.FreshSeed(RandomStream.Traffic);

        // Seeding with 7 again restarts the streams. The draws from Cosmetic and Pickups, and
        // asking for Traffic before Road, would change the values if the streams shared one
        // sequence.
        RandomStreams.Seed(7);
        for (int i = 0; i < 100; i++) RandomStreams.FreshSeed(RandomStream.Cosmetic);
        for (int i = 0; i < 10; i++) RandomStreams.Fresh(RandomStream.Pickups).Next();
        Assert.Equal(traffic, RandomStreams.FreshSeed(RandomStream.Traffic));
        Assert.Equal(road, RandomStreams.FreshSeed(RandomStream.Road));
        Assert.NotEqual(road, traffic);
    }

    [Fact]
    public void Streams_never_draw_from_the_engines_shared_source()
    {
        Velkin.Engine.Maths.Random.InitState(5);
        var before = Velkin.Engine.Maths.Random.state;
        // Without a fixed seed a start value must come from elsewhere, and the unchanged state
        // shows it was not the shared generator.
        RandomStreams.Seed(null);
        RandomStreams.Fresh(RandomStream.Road).Next();
        RandomStreams.FreshSeed(RandomStream.Props);
        Assert.Equal(before, Velkin.Engine.Maths.Random.state);
    }
}
