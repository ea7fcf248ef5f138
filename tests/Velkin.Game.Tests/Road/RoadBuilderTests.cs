/*
 * Drives a target body along seeded roads and checks how WorldBuilder lays, links, returns and
 * bakes sections. Most tests call StartRoad, push the body forward and let Runtime.Frame update
 * the road; the two distance tests place the body and call UpdateSections themselves. The section
 * pool, the baked mesh tables, the seed and the theme are static and outlive a single road, so
 * results must not depend on what an earlier road left there, and the theme test puts theme 0
 * back.
 */
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Content.Road;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class RoadBuilderTests : RoadFixture
{
    [Fact]
    public void The_same_seed_lays_the_same_road_and_a_fresh_seed_is_drawn_and_kept()
    {
        var (first, body) = StartRoad(seed: 1234);
        Assert.Equal(1234, WorldBuilder.rngSeed);
        // 400 frames of 3 m make 1200 m, enough for sections to be laid and returned along the
        // way. The chain is read before the next StartRoad replaces this road.
        for (int i = 0; i < 400; i++)
        {
            body.position += new Vector3(0f, 0f, 3f);
            Runtime.Frame(Step);
        }
        var laid = Chain(first);
        Assert.True(laid.Count >= 3);

        // The section pool lives on across the scene change; the road must not depend on which instances it hands out.
        var (second, again) = StartRoad(seed: 1234);
        for (int i = 0; i < 400; i++)
        {
            again.position += new Vector3(0f, 0f, 3f);
            Runtime.Frame(Step);
        }
        Assert.Equal(laid, Chain(second));

        var (_, _) = StartRoad();
        // Started without a seed, the builder draws one and leaves it in rngSeed, from where the
        // road could be laid again.
        Assert.InRange(WorldBuilder.rngSeed, 0, int.MaxValue - 1);
    }

    [Fact]
    public void Loops_and_teleports_come_up_every_few_kilometres_and_a_seeded_rerun_meets_them_at_the_same_places()
    {
        List<(string, Vector3)> Drive()
        {
            var (builder, body) = StartRoad(seed: 2024);
            var met = new List<(string, Vector3)>();
            for (int i = 0; i < 2500; i++)
            {
                body.position += new Vector3(0f, 0f, 4f);
                Runtime.Frame(Step);
                builder.ForEachActiveSection(s =>
                {
                    // A section stays active over many frames and its instance is used again
                    // later, so a meeting is identified by name and position and not by the
                    // object.
                    if ((s.name == "Loop" || s.name == "Teleport") && !met.Contains((s.name, s.transform.position))) met.Add((s.name, s.transform.position));
                    Assert.False(s.reversed && (s.name == "Loop" || s.name == "Teleport"), "a loop or teleport laid turned round");
                });
            }
            return met;
        }
        var first = Drive();
        // Ten kilometres: each kind about every two to four.
        Assert.InRange(first.Count(m => m.Item1 == "Loop"), 2, 8);
        Assert.InRange(first.Count(m => m.Item1 == "Teleport"), 2, 8);
        // The lists are compared in order, so the second drive must meet the same kinds at the
        // same places in the same sequence.
        Assert.Equal(first, Drive());
    }

    [Theory]
    [InlineData(2024)]
    [InlineData(7)]
    [InlineData(31337)]
    public void The_bend_after_every_loop_brings_the_road_back_so_it_never_strays_further_than_one_loop_from_the_centre_line(int seed)
    {
        var (builder, body) = StartRoad(seed);
        // Holds the layings in the order they are first seen, which the check on a loop and the
        // section after it depends on.
        var laid = new List<(string name, Vector3 start, Vector3 end)>();
        // Each laying once: a pooled section laid again has a new generator.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 2500; i++)
        {
            body.position += new Vector3(0f, 0f, 4f);
            Runtime.Frame(Step);
            builder.ForEachActiveSection(s =>
            {
                // A section without a generator is passed over and looked at again next frame.
                // Start and end are copied at once, because the instance may be laid elsewhere
                // later.
                if (s.rng is { } laying && seen.Add(laying)) laid.Add((s.name, s.GetStartPoint().position, s.GetEndPoint().position));
            });
        }
        Assert.Contains(laid, l => l.name == "Loop");
        for (int i = 0; i < laid.Count; i++)
        {
            if (laid[i].name != "Loop") continue;
            Assert.True(i + 1 < laid.Count, "the road ends on a loop");
            Assert.Equal(RoadSections.LoopReturnName, laid[i + 1].name);
            // The loop moves the road sideways and the section after it moves it back, so the X
            // where the loop starts is the X where the return ends, to two decimals.
            Assert.Equal(laid[i].start.X, laid[i + 1].end.X, 2);
        }
        // As each loop's shift is undone before the next section, shifts cannot add up: the
        // largest sideways distance is one LoopTrack.shift, with 5 cm for rounding.
        float widest = laid.Max(l => MathF.Abs(l.end.X));
        Assert.True(widest <= LoopTrack.shift + 0.05f, $"the road strayed {widest} m from the centre line");
    }

    [Fact]
    public void Sections_meet_end_to_end_and_a_reversed_one_ends_at_its_start_marker()
    {
        var (builder, body) = StartRoad(seed: 99);
        bool sawReversed = false;
        // Drives up to 6 km but stops at the first reversed section, so that one is still active
        // when the chain is checked.
        for (int i = 0; i < 1500 && !sawReversed; i++)
        {
            body.position += new Vector3(0f, 0f, 4f);
            Runtime.Frame(Step);
            builder.ForEachActiveSection(s => sawReversed |= s.reversed);
        }
        Assert.True(sawReversed, "the grammar lays reversed sections");
        builder.ForEachActiveSection(s =>
        {
            // The last section has no next one to meet. For the others the end point is chosen by
            // direction: a reversed section is left through its start marker.
            if (s.next is not { } n) return;
            Assert.True(Vector3.Distance(s.GetEndPoint().position, n.GetStartPoint().position) < 1e-3f, $"{s.name} -> {n.name}");
            Assert.Same(s.reversed ? s.startPoint : s.endPoint, s.GetEndPoint());
        });
    }

    /// <summary>
    /// A distance of 139.9 m is cut to 139 and lies below 140, so a section is added; 140.0 m stays
    /// 140 and adds none.
    /// </summary>
    [Theory]
    [InlineData(139.9f, true)]
    [InlineData(140.0f, false)]
    public void A_section_is_added_while_the_truncated_distance_to_the_end_is_below_the_add_distance(float ahead, bool adds)
    {
        var (builder, body) = StartRoad(seed: 5);
        var last = builder.lastSection!;
        // Only Z matters here, and calling UpdateSections directly keeps the distance exactly as
        // set, with no frame moving anything.
        body.position = new Vector3(0f, 0f, last.GetEndPoint().position.Z - ahead);
        builder.UpdateSections();
        Assert.Equal(adds, !ReferenceEquals(last, builder.lastSection));
    }

    /// <summary>
    /// The comparison is strict and works on the uncut distance: 120.0 m keeps the section, while
    /// 120.01 m returns it. Cut to whole metres, the second case would read 120 and keep it too.
    /// </summary>
    [Theory]
    [InlineData(120.0f, false)]
    [InlineData(120.01f, true)]
    public void The_first_section_is_returned_once_strictly_beyond_the_return_distance(float behind, bool returns)
    {
        var (builder, body) = StartRoad(seed: 5);
        var first = builder.firstSection!;
        body.position = new Vector3(0f, 0f, first.GetEndPoint().position.Z + behind);
        builder.UpdateSections();
        Assert.Equal(returns, !ReferenceEquals(first, builder.firstSection));
        // Returning a section also deactivates it, besides making the one after it the first.
        Assert.Equal(returns, !first.gameObject.activeSelf);
    }

    [Fact]
    public void A_five_kilometre_drive_keeps_a_bounded_road_and_flat_memory_and_pools_carry_no_state()
    {
        var (builder, body) = StartRoad(seed: 2026);
        // The body moves 45 / 30 = 1.5 m per frame, and both distance checks below allow that one
        // frame of lag.
        const float speed = 45f, step = 1f / 30f;
        int maxLive = 0;
        long atOneKm = 0;
        // Remembers each instance that was ever on the road, to tell it later from copies that
        // were only prewarmed.
        var laid = new HashSet<WorldSection>(ReferenceEqualityComparer.Instance);
        float start = body.position.Z;
        while (body.position.Z - start < 5000f)
        {
            body.position += new Vector3(0f, 0f, speed * step);
            Runtime.Frame(step);
            int live = builder.activeSectionCount;
            maxLive = Math.Max(maxLive, live);
            builder.ForEachActiveSection(s => laid.Add(s));
            float ahead = builder.lastSection!.GetEndPoint().position.Z - body.position.Z;
            Assert.True(ahead >= builder.minDistanceFromEnd - speed * step, $"only {ahead} m of road ahead");
            Assert.True(body.position.Z - builder.firstSection!.GetEndPoint().position.Z <= builder.minDistanceFromStart + speed * step);
            // The baseline is taken once, after a kilometre, so that start-up and the first
            // filling of the pool do not count as growth. Zero means not yet taken.
            if (atOneKm == 0 && body.position.Z - start >= 1000f) atOneKm = GC.GetTotalMemory(forceFullCollection: true);
        }
        long atFiveKm = GC.GetTotalMemory(forceFullCollection: true);
        Assert.InRange(maxLive, 3, 7);
        Assert.True(atFiveKm - atOneKm < 4_000_000, $"memory grew by {atFiveKm - atOneKm} bytes from 1 km to 5 km");

        var pool = WorldBuilder.sectionsPool!;
        int made = 0;
        // Idle and checked-out instances together are all that a template has made. The limit of
        // one per template plus twice the longest road fails if returned sections are not used
        // again.
        for (int i = 0; i < pool.templateCount; i++) made += pool.IdleCount(i) + pool.CheckedOut(i);
        Assert.True(made <= pool.templateCount + 2 * maxLive, $"{made} instances for {pool.templateCount} templates");
        // Idle sections are kept as children of the pool. They must have let go of their generator
        // and neighbours, or the next laying would start with links into an old road.
        foreach (Transform idle in pool.transform)
        {
            var section = idle.GetComponent<WorldSection>()!;
            Assert.False(idle.gameObject.activeSelf);
            Assert.Null(section.rng);
            Assert.Null(section.previous);
            Assert.Null(section.next);
            // A copy made by prewarming and never laid keeps what its wake-up registered until its first use.
            if (!laid.Contains(section)) continue;
            Assert.Equal(0, section.pendingGenerateCount);
            Assert.Equal(0, section.pendingTearDownCount);
        }

        // Cleaning up has to hand the remaining active sections back too, so no template may show
        // an instance still checked out.
        builder.CleanUpScene();
        Assert.Null(builder.firstSection);
        Assert.Null(builder.target);
        Assert.Equal(0, Enumerable.Range(0, pool.templateCount).Sum(pool.CheckedOut));
    }

    [Fact]
    public void Each_section_bakes_into_one_shared_material_chunk_and_every_grammar_name_has_a_template()
    {
        var (builder, _) = StartRoad(seed: 3);
        var names = WorldBuilder.SectionNames().ToList();
        // Names must arrive without a leading dash, because the next line looks them up as
        // template names.
        Assert.DoesNotContain(names, n => n.StartsWith('-'));
        foreach (string name in names) Assert.True(WorldBuilder.sectionsPool!.GetObjectIndex(name) >= 0, $"no template {name}");

        builder.ForEachActiveSection(s =>
        {
            // The roadside props draw apart from the bake, merged per section by their own batch.
            var props = s.transform.Find(SectionBuilder.PropsGroup);
            // Only enabled renderers count: the baked chunk must be the one left drawing once the
            // props group is set aside.
            var drawn = s.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled && !r.transform.IsChildOf(props!)).ToArray();
            Assert.Single(drawn);
            Assert.Equal(WorldSection.BakeChunkName(0), drawn[0].name);
            Assert.Same(builder.bakeMaterial, drawn[0].sharedMaterial);
        });
        var table = WorldBuilder.CurrentSectionTable();
        // One mesh per shape in the table means that no shape was split into a second chunk.
        Assert.All(RoadSections.Shapes, shape => Assert.Single(table[shape.name]!));
    }

    [Fact]
    public void A_theme_change_rebuilds_or_redresses_the_pool_and_unloading_keeps_one_table()
    {
        // True when each pooled section, whatever its template, carries its first baked chunk as a
        // child.
        static bool Dressed(ObjectPool pool) => pool.transform.Cast<Transform>().All(t => t.Find(WorldSection.BakeChunkName(0)) is not null);
        try
        {
            ThemeInfo.SetTheme(0);
            StartRoad(seed: 8);
            var desertPool = WorldBuilder.sectionsPool!;
            Assert.NotEmpty(WorldBuilder.bakedSectionMeshes![0]!);

            // A theme without a table cannot redress the pool: it is made again and baked for that theme.
            ThemeInfo.SetTheme(1);
            StartRoad(seed: 8);
            var fieldsPool = WorldBuilder.sectionsPool!;
            // An engine object converts to false once destroyed, so this checks that the old pool
            // is gone and not merely replaced.
            Assert.False(desertPool);
            Assert.NotEmpty(WorldBuilder.bakedSectionMeshes[1]!);

            // Torn down for a change back to a theme whose table is kept, the same pool is redressed from it.
            ThemeInfo.SetTheme(0);
            // Tearing down strips the baked chunks but leaves the pool alive. A pool theme of -1
            // marks it as dressed for none, so the next start has to dress it again.
            WorldBuilder.ThemeTearDown();
            Assert.Equal(-1, WorldBuilder.sectionsPoolTheme);
            Assert.DoesNotContain(fieldsPool.transform.Cast<Transform>(), t => t.Find(WorldSection.BakeChunkName(0)) is not null);
            StartRoad(seed: 8);
            Assert.Same(fieldsPool, WorldBuilder.sectionsPool);
            Assert.True(Dressed(fieldsPool));
            var desert = WorldBuilder.bakedSectionMeshes[0]!;
            // The same mesh instances as in the kept table show that the chunks were taken from it
            // and not baked a second time.
            Assert.All(fieldsPool.transform.Cast<Transform>(), t =>
                Assert.Same(desert[t.name]![0], t.Find(WorldSection.BakeChunkName(0))!.GetComponent<MeshFilter>()!.sharedMesh));

            // The argument names the theme whose table is kept; the other one is dropped.
            WorldBuilder.UnloadSectionMeshes(0);
            Assert.NotNull(WorldBuilder.bakedSectionMeshes[0]);
            Assert.Null(WorldBuilder.bakedSectionMeshes[1]);
        }
        finally
        {
            ThemeInfo.SetTheme(0);
        }
    }

    [Fact]
    public void The_shipped_grammars_parse()
    {
        foreach (string path in new[] { ResourceRoot.Path(ContentPaths.SectionRules)!, ResourceRoot.Path(ContentPaths.PropRules)!, ContentPaths.FilterRules })
            Assert.NotEmpty(GenerationRules.FromResource(path).ruleSet);
        var props = GenerationRules.FromResource(ResourceRoot.Path(ContentPaths.PropRules)!);
        // A state of 0 would mean that the prop grammar does not know the theme's name, so each
        // theme must give something else.
        foreach (string theme in new[] { "desert", "fields", "snow", "xmas" })
            Assert.True(props.GetLogicState([theme]) != 0, theme);
        // A missing resource has to throw and not come back as an empty rule set, which would
        // leave roads without sections or props.
        Assert.Throws<GrammarException>(() => GenerationRules.FromResource("Velkin/nothing_here"));
    }
}
