/*
 * Checks the arithmetic and the callback life cycle of a road section without laying a road. The
 * constructor resets the process-wide runtime before each case, as xUnit makes a new instance for
 * each. Tests that need a live section take a bare one from Section, which is only two markers a
 * given distance apart.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class WorldSectionTests
{
    public WorldSectionTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
    }

    /// <summary>
    /// 102.5 rounds to 102 and gives 51; 101 stays odd, and halving drops the remainder to give 50.
    /// </summary>
    [Theory]
    [InlineData(99.6f, 50)]
    [InlineData(101f, 50)]
    [InlineData(100.5f, 50)]
    [InlineData(102.5f, 51)]
    public void Steps_round_halves_to_even_then_halve(float span, int steps) => Assert.Equal(steps, WorldSection.Steps(span));

    /// <summary>
    /// Five entries over 600 m get two per chunk, so three chunks hold 2, 2 and 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1, 1)]
    [InlineData(4, 150f, 1, 4)]
    [InlineData(4, 150.5f, 2, 2)]
    [InlineData(9, 450.5f, 3, 3)]
    [InlineData(5, 600f, 3, 2)]
    public void Chunking_covers_the_spread_and_leaves_no_chunk_empty(int entries, float spread, int chunks, int per)
    {
        Assert.Equal((chunks, per), WorldSection.Chunking(entries, spread));
        Assert.True((chunks - 1) * per < entries);
    }

    private static WorldSection Section(float length)
    {
        var go = new GameObject("Piece(Clone)");
        // The markers stand before the component is added, so they are there to be found when it
        // wakes.
        new GameObject(WorldSection.StartPointName, go.transform);
        new GameObject(WorldSection.EndPointName, go.transform).transform.localPosition = new Vector3(0f, 0f, length);
        return go.AddComponent<WorldSection>();
    }

    [Fact]
    public void Generate_hands_one_generator_out_in_registration_order_and_tear_down_empties_the_queue()
    {
        var section = Section(100f);
        Assert.Equal(50, section.sectionSteps);
        Assert.Equal("Piece", WorldSection.TableKey(section.name));
        var order = new List<string>();
        var draws = new List<int>();
        // Registering from inside a callback joins the end of the queue, so "during" runs after
        // "b".
        section.OnGenerate(r => { order.Add("a"); draws.Add(r.Next()); section.OnGenerate(r2 => { order.Add("during"); draws.Add(r2.Next()); }); });
        section.OnGenerate(r => { order.Add("b"); draws.Add(r.Next()); });
        section.OnTearDown(() => order.Add("down1"));
        section.OnTearDown(() => order.Add("down2"));
        Assert.Empty(order);

        section.Generate(77);
        // The section already has its generator, so this callback runs at once and takes the
        // fourth draw.
        section.OnGenerate(r => { order.Add("after"); draws.Add(r.Next()); });
        var twin = RandomStreams.Seeded(77);
        Assert.Equal(new[] { "a", "b", "during", "after" }, order);
        Assert.Equal(new[] { twin.Next(), twin.Next(), twin.Next(), twin.Next() }, draws);

        section.TearDown();
        Assert.Null(section.rng);
        Assert.Equal(new[] { "down1", "down2" }, order.Skip(4));
        // With the generator gone the callback waits again: six entries stay six, and one is
        // pending.
        section.OnGenerate(_ => order.Add("next run"));
        Assert.Equal(6, order.Count);
        Assert.Equal(1, section.pendingGenerateCount);
    }

    [Fact]
    public void A_reversed_section_ends_at_its_start_marker()
    {
        var section = Section(80f);
        Assert.Same(section.endPoint, section.GetEndPoint());
        section.reversed = true;
        Assert.Same(section.startPoint, section.GetEndPoint());
        Assert.Same(section.endPoint, section.GetStartPoint());
    }
}
