using Velkin.Game.Road;
using Velkin.Game.Road.Bake;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// A section's lay spread over frames in a run begun from the title: its collision trees built in the frames before
/// it, whichever copy the pool hands out, its props merged in the frames after it.
/// </summary>
[Collection("Runtime")]
public sealed class PropMergeRunTests : TitleRunFixture
{
    private static List<MeshRenderer> Merged(SectionPropBatch batch) =>
        batch.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith(SectionPropBatch.BatchPrefix, StringComparison.Ordinal)).ToList();

    private static int Vertices(IEnumerable<MeshRenderer> renderers) => renderers.Sum(r => r.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);

    [Fact]
    public void A_section_laid_in_a_run_takes_trees_built_before_its_lay_and_is_generated_and_merged_after_it_before_the_car_comes_near()
    {
        var vehicle = DriveFromTitle();
        // No time to spare: each frame runs exactly one slice of spread work, whatever the machine's speed.
        FrameBudget.milliseconds = 0;
        var builder = WorldBuilder.instance!;
        var laid = new List<(SectionPropBatch batch, int frames, float nearest)>();
        WorldSection? last = builder.lastSection;
        for (int frame = 0; frame < 1200 && laid.Count < 2; frame++)
        {
            Runtime.Frame(Step);
            if (ReferenceEquals(builder.lastSection, last) || builder.lastSection is not { } section) continue;
            last = section;
            // Every collision mesh of the section went into the world with the tree built before its lay.
            var meshes = section.GetComponentsInChildren<MeshCollider>().Where(c => !c.convex).ToList();
            Assert.NotEmpty(meshes);
            Assert.All(meshes, c => Assert.True(c.builtAhead, $"{section.name}'s {c.name} built its tree in the lay's frame"));
            // The lay's own frame activates the section and generates nothing: its placers still wait for the generator.
            Assert.Same(section, builder.sectionGenerating);
            Assert.True(section.generating && section.rng is null && section.pendingGenerateCount > 0, $"{section.name} was generated in its lay's frame");
            var batch = section.GetComponentInChildren<SectionPropBatch>();
            if (batch is not null) Assert.Empty(Merged(batch));
            int frames = 0;
            while ((section.generating || batch?.merging == true) && frames < 300)
            {
                // A frame calls at most its share of the waiting callbacks (a placer may add one as it runs).
                int waiting = section.pendingGenerateCount;
                Runtime.Frame(Step);
                frames++;
                Assert.True(section.pendingGenerateCount >= waiting - WorldBuilder.GenerationCallbacksPerFrame, $"{section.name}: {waiting} waiting callbacks, {section.pendingGenerateCount} a frame later");
            }
            Assert.False(section.generating, $"{section.name} was still generating 300 frames after its lay");
            Assert.NotNull(section.rng);
            Assert.Null(builder.sectionGenerating);
            if (batch is null) continue;
            Assert.False(batch.merging, $"{section.name}'s props were still merging 300 frames after its lay");
            float nearest = section.GetStartPoint().position.Z - vehicle.transform.position.Z;
            laid.Add((batch, frames, nearest));

            // The same meshes as a merge at once, and every mergeable prop hidden behind them.
            var spread = Merged(batch);
            Assert.NotEmpty(spread);
            int vertices = Vertices(spread);
            batch.Merge();
            Runtime.Frame(Step);
            Assert.Equal((spread.Count, vertices), (Merged(batch).Count, Vertices(Merged(batch))));
            // A section laid meanwhile is not met at its lay.
            last = builder.lastSection;
        }
        Assert.Equal(2, laid.Count);
        Assert.All(laid, l => Assert.True(l.frames >= 2, $"{l.batch.name} generated and merged in {l.frames} frame"));
        // Still far ahead when done: the car is not near a section whose generation or merge has not ended.
        Assert.All(laid, l => Assert.True(l.nearest > 60f, $"a section was dressed with the car {l.nearest:F0} m from its start"));
    }

    // A lay with no idle copy of its section makes one, which wakes up where the template stands before the lay
    // places it: its collision trees wait for a use, so the wake-up builds none and the lay builds them where it plays.
    [Fact]
    public void A_fresh_copy_of_a_section_builds_no_collision_tree_at_its_wake_up()
    {
        DriveFromTitle();
        var pool = WorldBuilder.sectionsPool!;
        int index = Enumerable.Range(0, pool.templateCount).First(i => pool.IdleCount(i) == 0
            && pool.objects[i].GetComponentsInChildren<MeshCollider>(includeInactive: true).Any(c => !c.convex));
        long before = Physics.meshTreesBuilt;
        var copy = pool.GetObject(index);
        Assert.Equal(0, Physics.meshTreesBuilt - before);
        var meshes = copy.GetComponentsInChildren<MeshCollider>(includeInactive: true).Where(c => !c.convex).ToList();

        copy.SetActive(true);
        Assert.Equal(meshes.Count(c => c.triangleCount > 0), Physics.meshTreesBuilt - before);
        copy.SetActive(false);
        pool.ReleaseObject(copy);
    }

    // With every idle copy of the pool held aside, each lay makes the copy it lays in its own frame: the trees built
    // ahead from the template's geometry are still the ones it takes.
    [Fact]
    public void A_lay_that_makes_a_fresh_copy_builds_no_collision_tree_in_its_frame()
    {
        DriveFromTitle();
        FrameBudget.milliseconds = 0;
        var builder = WorldBuilder.instance!;
        var pool = WorldBuilder.sectionsPool!;
        var held = new List<GameObject>();
        for (int i = 0; i < pool.templateCount; i++)
            while (pool.IdleCount(i) > 0) held.Add(pool.GetObject(i));
        int Copies() => Enumerable.Range(0, pool.templateCount).Sum(i => pool.IdleCount(i) + pool.CheckedOut(i));

        var lays = new List<(string section, long trees, int copies)>();
        WorldSection? last = builder.lastSection;
        for (int frame = 0; frame < 1500 && lays.Count < 2; frame++)
        {
            long trees = Physics.meshTreesBuilt;
            int copies = Copies();
            Runtime.Frame(Step);
            if (ReferenceEquals(builder.lastSection, last) || builder.lastSection is not { } section) continue;
            last = section;
            lays.Add((section.name, Physics.meshTreesBuilt - trees, Copies() - copies));
            Assert.All(section.GetComponentsInChildren<MeshCollider>().Where(c => !c.convex), c => Assert.True(c.builtAhead, $"{section.name}'s {c.name}"));
        }
        foreach (var copy in held) pool.ReleaseObject(copy);

        Assert.Equal(2, lays.Count);
        Assert.All(lays, lay => Assert.Equal((lay.section, 0L, 1), lay));
    }
}
