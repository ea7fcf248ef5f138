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

        // The chosen tab's light frame rims it evenly on every side, on the tab the screen opens on and on another.
        foreach (int category in new[] { 0, 2 })
        {
            screen.transform.Find(VehicleScreen.CategoryButtonPaths[category])!.GetComponent<Button>()!.onClick.Invoke();
            Runtime.RunFrames(2, Step);
            var tab = Box(VehicleScreen.CategoryButtonPaths[category]);
            var frame = Box(VehicleScreen.SelectionHighlightPath);
            float[] rims = [tab.minX - frame.minX, frame.maxX - tab.maxX, tab.minY - frame.minY, frame.maxY - tab.maxY];
            Assert.True(rims.All(r => r > 1f) && rims.Max() - rims.Min() < 1f,
                $"{width}x{height}: the frame round tab {category} stands out by {string.Join(", ", rims.Select(r => r.ToString("0.0")))} (left, right, bottom, top)");
        }

        (float minX, float minY, float maxX, float maxY) Box(string path)
        {
            var corners = new Vector3[4];
            ((RectTransform)screen.transform.Find(path)!).GetWorldCorners(corners);
            return (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
        }

        void Check(string[] paths) => ControlLayout.Check(screen.transform, paths, width, height, problems);
    }
}
