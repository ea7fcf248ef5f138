/*
 * Checks the costume screen's layout at each window size listed by ControlLayout, in two states:
 * the costume it opens on, which offers use, and a locked one, which shows the availability note
 * instead. Both passes add to one problem list, so a single failure reports what was found in
 * either state.
 */
using Velkin.Game.Content;
using Velkin.Game.Tests.Run;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Costume selection's controls stay inside wide and square windows without covering each other.</summary>
[Collection("Runtime")]
public sealed class CostumeSelectionLayoutTests : RunFixture
{
    [Theory]
    [MemberData(nameof(ControlLayout.windows), MemberType = typeof(ControlLayout))]
    public void The_controls_lie_inside_the_window_apart_from_each_other(int width, int height)
    {
        var screen = ControlLayout.Open<CostumeScreen>(SceneCatalog.CostumeSelect, width, height, s => !s.inTransition);
        var problems = new List<string>();
        string[] always = ["Title", CostumeScreen.BackPath, .. CostumeScreen.CategoryPaths, CostumeScreen.BodyPreviousPath, CostumeScreen.BodyNextPath, CostumeScreen.GradientPath];

        Check([.. always, CostumeScreen.UsePath]);
        // A locked costume: the note takes the place of use.
        screen.GoToCostume(CostumeInfoSet.GetIndex("qz.brob.knight"));
        Check([.. always, CostumeScreen.AvailabilityNotePath]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // Captures the window size and the shared list, so the passes differ only in the paths
        // they name.
        void Check(string[] paths) => ControlLayout.Check(screen.transform, paths, width, height, problems);
    }
}
