using Velkin.Game.Content;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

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

    /// <summary>The doll's worn meshes by limb name, for each costume of a driver's list in the order the arrows show them.</summary>
    private static List<(string label, Dictionary<string, Bounds> limbs)> Browse(CostumeScreen screen, int driver)
    {
        screen.SetCategory(driver, false);
        var seen = new List<(string, Dictionary<string, Bounds>)>();
        for (int i = 0; i < screen.currentSet.Length; i++)
        {
            var limbs = screen.driverMeshes[driver].Where(f => f.sharedMesh is not null)
                .GroupBy(f => f.gameObject.name).ToDictionary(g => g.Key, g => g.First().sharedMesh!.bounds);
            seen.Add((CostumeInfoSet.Get(screen.currentCostume)!.label, limbs));
            screen.SelectionCycle(1);
        }
        return seen;
    }

    [Fact]
    public void No_costume_of_either_list_carries_a_ball_in_front_of_its_belly()
    {
        var screen = OpenFromTitle();
        for (int driver = 0; driver < 2; driver++)
            foreach (var (label, limbs) in Browse(screen, driver))
            {
                // The shirt may round the belly out a little, but nothing stands proud of the trousers' front.
                float proud = limbs["MiddleSpine"].max.Z - limbs["Pelvis"].max.Z;
                Assert.True(proud < 0.04f, $"{label} (driver {driver}) has something {proud:0.00} m in front of its belly");
            }
    }
}
