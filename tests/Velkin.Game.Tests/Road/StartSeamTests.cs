using Velkin.Game.App;
using Velkin.Game.Content;
using Velkin.Game.Road;
using Velkin.Game.Tests.App;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class StartSeamTests : AppFixture
{
    // The pool bakes before the run controller picks the theme, the start section after it: both must be lit alike.
    [Fact]
    public void The_start_section_and_the_pooled_sections_bake_the_same_verge_colour()
    {
        GameLauncher.Boot(new LaunchSettings(false, false));
        Assert.True(StepUntil(() => SceneManager.GetActiveScene().buildIndex == SceneCatalog.Game, 900), "the game scene never activated");
        Runtime.RunFrames(5, Step);
        GameManager.instance!.StartGameIntro();
        Runtime.RunFrames(30, Step);

        var start = GameObject.Find(WorldBuilder.StartSectionName)!.GetComponent<WorldSection>()!;
        Color startVerge = VergeColour(start);
        int compared = 0;
        WorldBuilder.instance!.ForEachActiveSection(section =>
        {
            if (section.name is not ("Straight" or "StraightRails")) return;
            Color verge = VergeColour(section);
            Assert.True(MathF.Abs(verge.r - startVerge.r) < 0.02f && MathF.Abs(verge.g - startVerge.g) < 0.02f && MathF.Abs(verge.b - startVerge.b) < 0.02f,
                $"{section.name} verge {verge} against the start section's {startVerge}");
            compared++;
        });
        if (compared == 0)
        {
            // No straight laid by this seed: the pooled template itself holds the same baked chunk.
            Color verge = VergeColour(WorldBuilder.CurrentSectionTable()["Straight"]![0]);
            Assert.True(MathF.Abs(verge.r - startVerge.r) < 0.02f, $"Straight verge {verge} against the start section's {startVerge}");
        }
        // Lit, not washed out: a sunlit sand verge keeps its colour below white.
        Assert.True(startVerge.r < 0.98f && startVerge.b < startVerge.r, $"the verge is washed out: {startVerge}");
    }

    private static Color VergeColour(WorldSection section) =>
        VergeColour(section.transform.Find(WorldSection.BakeChunkName(0))!.GetComponent<MeshFilter>()!.sharedMesh!);

    /// <summary>The baked colour where the flat verge meets the hills, 12 m right of the centreline, at the section's start.</summary>
    private static Color VergeColour(Mesh mesh)
    {
        var v = mesh.vertices;
        var c = mesh.colors;
        for (int i = 0; i < v.Length; i++)
            if (MathF.Abs(v[i].X - 12f) < 0.05f && MathF.Abs(v[i].Y) < 0.05f && MathF.Abs(v[i].Z) < 0.05f) return c[i];
        throw new InvalidOperationException($"{mesh.name} has no verge vertex at (12, 0, 0)");
    }
}
