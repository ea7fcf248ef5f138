using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Road.Grammar;

namespace Velkin.Game.Tests.Road;

/// <summary>
/// Every name the shipped road and prop grammars can produce has a template to lay or place: the road skips a
/// name it has no template for, so a misspelt prop would only thin the roadside.
/// </summary>
[Collection("Runtime")]
public sealed class GrammarTemplateTests : RoadFixture
{
    private static HashSet<string> SectionTemplates() =>
        Resources.LoadAll<GameObject>(ResourceRoot.Path(ContentPaths.SectionsFolder) ?? ContentPaths.SectionsFolder).Select(t => t.name).ToHashSet();

    private static HashSet<string> PropTemplates() =>
        Resources.LoadAll<GameObject>(ContentPaths.CommonPropsFolder)
            .Concat(Resources.LoadAll<GameObject>(ResourceRoot.Path(ContentPaths.PropsFolder) ?? ContentPaths.PropsFolder))
            .Select(t => t.name).ToHashSet();

    // A terminal less its turn marks: a section's "-" lays it turned round, a prop's first character may say how it turns.
    private static List<string> WithoutTemplate(GenerationRules rules, HashSet<string> templates, string marks) =>
        rules.GetTerminalSymbols()
            .Where(s => s.Length > 0)
            .Select(s => marks.Contains(s[0]) ? s[1..] : s)
            .Where(s => !templates.Contains(s))
            .Distinct()
            .ToList();

    [Fact]
    public void Every_terminal_of_the_shipped_grammars_names_a_template()
    {
        var (sectionRules, propRules) = (WorldBuilder.LoadRules(), PropRules.Load());
        // A grammar that failed to load has no terminals and would pass unread.
        Assert.True(sectionRules.GetTerminalSymbols().Length > 10 && propRules.GetTerminalSymbols().Length > 20, "a shipped grammar did not load");
        var sections = WithoutTemplate(sectionRules, SectionTemplates(), "-");
        var props = WithoutTemplate(propRules, PropTemplates(), "|*-^+");
        Assert.True(sections.Count == 0, "section names with no template: " + string.Join(", ", sections));
        Assert.True(props.Count == 0, "prop names with no template: " + string.Join(", ", props));
    }

    [Fact]
    public void A_misspelt_prop_is_named()
    {
        var rules = new GenerationRules();
        rules.Parse("Farm\n%2 |Milk_Churn:0-1\n%1 +Milk_Chrun Farm_Shed\n", "test");
        Assert.Equal(["Milk_Chrun"], WithoutTemplate(rules, ["Milk_Churn", "Farm_Shed"], "|*-^+"));
    }
}
