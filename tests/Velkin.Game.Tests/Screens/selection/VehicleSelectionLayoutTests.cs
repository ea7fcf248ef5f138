using Velkin.Game.Content;
using Velkin.Game.Tests.Run;
using Velkin.Game.Screens.Selection;

namespace Velkin.Game.Tests.Screens;

/// <summary>Vehicle selection's controls stay inside wide and square windows without covering each other.</summary>
[Collection("Runtime")]
public sealed class VehicleSelectionLayoutTests : RunFixture
{
    [Theory]
    [MemberData(nameof(ControlLayout.windows), MemberType = typeof(ControlLayout))]
    public void The_controls_lie_inside_the_window_apart_from_each_other(int width, int height)
    {
        var screen = ControlLayout.Open<VehicleScreen>(SceneCatalog.VehicleSelect, width, height, s => !s.inTransition);
        var problems = new List<string>();
        string[] always = [VehicleScreen.BackPath, .. VehicleScreen.CategoryButtonPaths, VehicleScreen.PreviousPath, VehicleScreen.NextPath, VehicleScreen.CarNameBGPath, VehicleScreen.OrderPath];

        Check([.. always, VehicleScreen.UsePath]);
        // The next standard vehicle is locked: the note takes the place of use.
        screen.transform.Find(VehicleScreen.NextPath)!.GetComponent<Button>()!.onClick.Invoke();
        Runtime.RunFrames(2, Step);
        Check([.. always, VehicleScreen.AvailabilityNotePath]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(string[] paths) => ControlLayout.Check(screen.transform, paths, width, height, problems);
    }
}
