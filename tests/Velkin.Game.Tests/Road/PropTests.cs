/*
 * Checks how props are placed on road sections, from the column bookkeeping up to whole roads. Two
 * tests build a small section by hand, swap the shared PropRules.rules for a one-prop grammar and
 * call Generate themselves; the others start seeded roads and compare what Dressing collects from
 * their sections. Those comparisons rest on names and positions relative to the section root, in a
 * fixed order, so a change in the order of random draws shows up as a difference.
 */
using Velkin.Game.Road;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class PropTests : RoadFixture
{
    [Fact]
    public void A_free_set_removes_splits_and_counts_its_columns()
    {
        // Both ends of a range are included, so this set starts with 11 columns. Removing 3 to 5
        // leaves 0 to 2 and 6 to 10, a total of 3 + 5 = 8.
        var set = new TileRangeSet(0, 10);
        set.Remove(3, 5);
        Assert.Equal([0, 2, 6, 10], set.ranges);
        Assert.Equal(8, set.total);
        // GetTile counts through the free columns only: indices 0 to 2 give columns 0 to 2, and
        // index 3 jumps the gap to 6. Index 8 equals the total, one past the last, and gives -1.
        Assert.Equal(6, set.GetTile(3));
        Assert.Equal(-1, set.GetTile(8));

        // Removals may overhang the set and are clipped: the first takes column 0, the second 9
        // and 10. The third cuts 6 to 8 down to the single column 8, stored as the pair 8, 8.
        set.Remove(-5, 0);
        set.Remove(9, 20);
        set.Remove(6, 7);
        Assert.Equal([1, 2, 8, 8], set.ranges);
        Assert.Equal(3, set.total);
        Assert.Equal(8, set.GetTile(2));
    }

    /// <summary>
    /// An expected count of -1 means that the number is not fixed, because spaced-out picks decide
    /// how many more will fit.
    /// </summary>
    [Theory]
    [InlineData(false, 9, 90)]
    [InlineData(true, 9, -1)]
    public void A_boxless_field_fills_section_steps_rows_of_nine_columns(bool spacedOut, int perRow, int expected)
    {
        StartRoad(seed: 5);
        // The shared rules are replaced after the road has started and before Generate, so that
        // Clutter can only yield Rock_A.
        PropRules.rules = new GenerationRules();
        PropRules.rules.Parse("Clutter\n+Rock_A\n", "test");

        var root = new GameObject("FieldSection");
        // The root stays inactive until its markers and field are in place, so the section and the
        // field wake with their children and settings complete.
        root.SetActive(false);
        new GameObject(WorldSection.StartPointName, root.transform);
        new GameObject(WorldSection.EndPointName, root.transform).transform.localPosition = new Vector3(0f, 0f, 20f);
        var section = root.AddComponent<WorldSection>();
        var fieldObject = new GameObject("Field", root.transform);
        fieldObject.transform.localPosition = new Vector3(3f, 0f, 10f);
        var field = fieldObject.AddComponent<RandomPropField>();
        (field.axiom, field.min, field.max, field.spacedOut) = ("Clutter", perRow, perRow, spacedOut);
        root.SetActive(true);
        section.Generate(11);

        // The markers are 20 m apart, which makes ten steps of 2 m, and ten rows of nine give the
        // 90 props.
        Assert.Equal(10, section.sectionSteps);
        // Spaced out, each prop takes its cell and both neighbours, in its row and in the next.
        if (expected >= 0) Assert.Equal(expected, field.props.Length);
        var rows = field.props.GroupBy(p => p.transform.position.Z).OrderBy(g => g.Key).ToList();
        // Rows start at the field's own Z of 10 and props stand in the middle of their 2 m step:
        // 11, 13 and so on up to 29.
        var rowZ = Enumerable.Range(0, 10).Select(r => 11f + 2f * r).ToList();
        // Only the first row has nothing blocked by a row before it: columns 0, 2, 4, 6, 8 give
        // five props, columns 1, 4, 7 give three. Later rows may stay empty, hence the subset
        // check below.
        if (spacedOut) Assert.InRange(rows[0].Count(), 3, 5);
        if (spacedOut) Assert.Subset(rowZ.ToHashSet(), rows.Select(g => g.Key).ToHashSet());
        else Assert.Equal(rowZ, rows.Select(g => g.Key));
        Assert.All(rows, row =>
        {
            // Picks may sit two cells apart and share a blocked neighbour, so 3 to 5 of 9 fit.
            Assert.True(row.Count() <= (spacedOut ? 5 : 9));
            Assert.All(row, p => Assert.InRange(p.transform.position.X, 3f - 6f, 3f + 10f));
        });
    }

    [Fact]
    public void A_section_moved_and_dressed_in_one_frame_puts_its_props_in_its_areas_where_it_now_is()
    {
        StartRoad(seed: 5);
        PropRules.rules = new GenerationRules();
        PropRules.rules.Parse("Clutter\n+Rock_A\n", "test");

        var root = new GameObject("MovedSection");
        root.SetActive(false);
        new GameObject(WorldSection.StartPointName, root.transform);
        new GameObject(WorldSection.EndPointName, root.transform).transform.localPosition = new Vector3(0f, 0f, 20f);
        var section = root.AddComponent<WorldSection>();
        var fieldObject = new GameObject("Field", root.transform);
        fieldObject.transform.localPosition = new Vector3(17f, 1.2f, 10f);
        var fieldBox = fieldObject.AddComponent<BoxCollider>();
        (fieldBox.isTrigger, fieldBox.size) = (true, new Vector3(8f, 2f, 16f));
        var field = fieldObject.AddComponent<RandomPropField>();
        (field.axiom, field.min, field.max) = ("Clutter", 1, 1);
        var spotObject = new GameObject("Spot", root.transform);
        spotObject.transform.localPosition = new Vector3(-10f, 1f, 5f);
        var spotBox = spotObject.AddComponent<BoxCollider>();
        (spotBox.isTrigger, spotBox.size) = (true, new Vector3(2f, 2f, 2f));
        var spot = spotObject.AddComponent<RandomProp>();
        spot.axiom = "Clutter";
        root.SetActive(true);
        // Moved from where its colliders were made, with no physics step before it is dressed.
        var at = new Vector3(0f, 0f, -500f);
        // Positions have to come from the transforms as they are now. Collider bounds left over
        // from the old place would put the props 500 m away.
        root.transform.position = at;
        section.Generate(11);

        Assert.NotEmpty(field.props);
        Assert.All(field.props, p =>
        {
            var local = p.transform.position - at;
            // The box is 8 by 16 m about (17, 10), so X runs from 13 to 21 and Z from 2 to 18,
            // measured from the moved root.
            Assert.InRange(local.X, 13f, 21f);
            Assert.InRange(local.Z, 2f, 18f);
        });
        var placed = Assert.Single(spotObject.transform.Cast<Transform>());
        // The prop stands at the lowest corner of the 2 m box centred on (-10, 1, 5), which is
        // (-11, 0, 4).
        Assert.True(Vector3.Distance(new Vector3(-11f, 0f, 4f), placed.position - at) < 0.01f, $"the spot's prop stands at {placed.position}");
    }

    [Fact]
    public void The_same_seed_dresses_the_road_with_the_same_props()
    {
        static List<(string, Vector3)> Props(WorldBuilder builder)
        {
            var props = new List<(string, Vector3)>();
            builder.ForEachActiveSection(s => props.AddRange(Dressing(s)));
            return props;
        }

        var (first, _) = StartRoad(seed: 4242);
        var dressed = Props(first);
        // Without this floor two bare roads would compare as equal.
        Assert.True(dressed.Count > 10, $"only {dressed.Count} props");
        var (second, _) = StartRoad(seed: 4242);
        Assert.Equal(dressed, Props(second));
        // A neighbouring seed must change the dressing, which shows that the seed does reach the
        // props.
        var (third, _) = StartRoad(seed: 4243);
        Assert.NotEqual(dressed, Props(third));
    }

    // A section's props, by name and where they stand from the section's root.
    private static List<(string, Vector3)> Dressing(WorldSection s)
    {
        var props = new List<(string, Vector3)>();
        // A RandomProp holds what it placed as its children, while a field keeps a list, so the
        // two are gathered differently.
        foreach (var placer in s.GetComponentsInChildren<RandomProp>())
            foreach (Transform prop in placer.transform) props.Add((prop.name, prop.position - s.transform.position));
        foreach (var field in s.GetComponentsInChildren<RandomPropField>())
            foreach (var prop in field.props) props.Add((prop.name, prop.transform.position - s.transform.position));
        return props;
    }

    [Fact]
    public void Sections_laid_while_driving_and_generated_over_frames_are_dressed_as_sections_laid_and_generated_at_once()
    {
        // While driving: each lay activates its section, and the frames after it hand out the generator.
        var (builder, body) = StartRoad(seed: 4242);
        // The sections active at the start are left out of the watch; their count later gives the
        // index of the first section laid while driving.
        var before = new HashSet<WorldSection>();
        builder.ForEachActiveSection(s => before.Add(s));
        var spread = new List<(string name, List<(string, Vector3)> props)>();
        WorldSection? generating = null;
        for (int frame = 0; frame < 3000 && spread.Count < 6; frame++)
        {
            body.position += new Vector3(0f, 0f, 1.5f);
            Runtime.Frame(Step);
            // Recorded as soon as generation ends, since the drive goes on and the section may
            // later be returned. The finished section is handled before the next one is picked up.
            if (generating is not null && !generating.generating)
            {
                spread.Add((generating.name, Dressing(generating)));
                generating = null;
            }
            if (builder.sectionGenerating is { } section && !before.Contains(section)) generating = section;
        }
        Assert.Equal(6, spread.Count);
        Assert.True(spread.Sum(s => s.props.Count) > 10, "the sections laid while driving stood bare");

        // At once: the same seed's road laid as far ahead from the start, each section generated in its lay.
        var (atOnce, _) = StartRoad(seed: 4242, layAhead: 4000);
        var chain = new List<(string, List<(string, Vector3)>)>();
        atOnce.ForEachActiveSection(s => chain.Add((s.name, Dressing(s))));
        // The active sections are visited in road order, so with four sections at the start,
        // spread[0] is compared with chain[4].
        int from = before.Count;
        Assert.True(chain.Count >= from + spread.Count, $"{chain.Count} sections laid at once");
        for (int i = 0; i < spread.Count; i++)
        {
            Assert.Equal(chain[from + i].Item1, spread[i].name);
            Assert.Equal(chain[from + i].Item2, spread[i].props);
        }
    }
}
