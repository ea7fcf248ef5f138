using Velkin.Game.Content;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>The figures the costume scene dresses its dolls in, browsed from the title's costume button.</summary>
[Collection("Runtime")]
public sealed class CostumeFigureTests : RunFixture
{
    private static CostumeScreen OpenFromTitle()
    {
        LoadGameScene();
        Runtime.RunFrames(5, Step);
        HUDManager.instance!.GetScreenObject(HUDManager.Screen.Start)!.GetComponent<StartScreen>()!.costumeButton!.onClick.Invoke();
        Assert.True(StepUntil(() => activeIndex == SceneCatalog.CostumeSelect && EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 300),
            "the costume scene never opened");
        return EngineObject.FindObjectOfType<CostumeScreen>()!;
    }

    /// <summary>The doll's worn meshes by limb name, under the costume's theme, for each costume of a driver's list in the order the arrows show them.</summary>
    private static List<(string theme, Dictionary<string, Mesh> limbs)> Browse(CostumeScreen screen, int driver)
    {
        screen.SetCategory(driver, false);
        var seen = new List<(string, Dictionary<string, Mesh>)>();
        for (int i = 0; i < screen.currentSet.Length; i++)
        {
            var limbs = screen.driverMeshes[driver].Where(f => f.sharedMesh is not null)
                .GroupBy(f => f.gameObject.name).ToDictionary(g => g.Key, g => g.First().sharedMesh!);
            string fbx = CostumeInfoSet.Get(screen.currentCostume)!.fbxName;
            seen.Add((fbx[(fbx.IndexOf('_') + 1)..], limbs));
            screen.SelectionCycle(1);
        }
        return seen;
    }

    /// <summary>
    /// Each doll wears a face through every costume of its list: eyes and a mouth drawn on the front of the head,
    /// where the seated driver of a run wears theirs, and kept when a costume swaps the head's mesh.
    /// </summary>
    [Fact]
    public void Both_dolls_keep_a_face_on_the_front_of_the_head_through_every_costume()
    {
        var screen = OpenFromTitle();
        for (int driver = 0; driver < 2; driver++)
        {
            screen.SetCategory(driver, false);
            var head = screen.driverDolls[driver]!.transform.Find(Driver.HeadPath)!;
            for (int i = 0; i < screen.currentSet.Length; i++)
            {
                string name = CostumeInfoSet.Get(screen.currentCostume)!.id;
                var faces = head.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.transform != head && r.enabled).ToArray();
                var face = Assert.Single(faces);
                Assert.Equal(Driver.FaceNames[0], face.name);
                var front = face.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
                var skull = head.GetComponent<MeshFilter>()!.sharedMesh!.bounds;
                // The face's features stand at the front of the bare head, between its chin and its crown.
                Assert.True(front.max.Z > 0.14f && front.min.Y > skull.min.Y && front.max.Y < skull.max.Y, $"{name}: the face {front} on a head of {skull}");
                screen.SelectionCycle(1);
            }
        }
    }

    [Fact]
    public void No_costume_of_either_list_carries_a_ball_in_front_of_its_belly()
    {
        var screen = OpenFromTitle();
        for (int driver = 0; driver < 2; driver++)
            foreach (var (label, limbs) in Browse(screen, driver))
            {
                // The shirt may round the belly out a little, but nothing stands proud of the trousers' front.
                float proud = limbs["MiddleSpine"].bounds.max.Z - limbs["Pelvis"].bounds.max.Z;
                Assert.True(proud < 0.04f, $"{label} (driver {driver}) has something {proud:0.00} m in front of its belly");
            }
    }

    [Fact]
    public void Every_costume_of_the_female_list_is_cut_for_a_womans_figure_unlike_the_male_one_of_its_theme()
    {
        var screen = OpenFromTitle();
        var his = Browse(screen, 0).ToDictionary(c => c.theme, c => c.limbs);
        var hers = Browse(screen, 1);
        Assert.NotEmpty(hers);
        static float Hips(Dictionary<string, Mesh> l) => l["Pelvis"].bounds.size.X / l["MiddleSpine"].bounds.size.X;
        foreach (var (theme, limbs) in hers)
        {
            Assert.True(his.TryGetValue(theme, out var male), $"no male {theme} to compare");
            // Her hips are wide for her chest where his chest is the broader, and her head carries her own hair or lashes.
            Assert.True(Hips(limbs) > Hips(male) + 0.05f, $"{theme}: her hips to chest {Hips(limbs):0.00}, his {Hips(male):0.00}");
            Assert.True(limbs["Head"].vertexCount > male["Head"].vertexCount, $"{theme}: her head is his");
            Assert.True(limbs["UpperArmLeft"].bounds.size.X < male["UpperArmLeft"].bounds.size.X, $"{theme}: her arms are as thick as his");
        }
    }
}
