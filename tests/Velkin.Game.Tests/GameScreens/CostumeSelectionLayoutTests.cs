/*
 * Loads the costume selection scene headlessly at each of four window sizes and compares the world
 * rectangles of its controls. Each case resets the runtime to its size, loads the scene and waits
 * for the screen to settle. The local Check then runs twice, first with the use button and then,
 * after moving to a locked costume, with the availability note. Both calls add to one shared list
 * that is asserted only at the end, so a failure names the layout problems of both states
 * together.
 */
using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Run;
using Velkin.Game.Screens;
using Velkin.Game.Tests.Run;

namespace Velkin.Game.Tests.GameScreens;

/// <summary>Costume selection's controls stay inside wide and square windows without covering each other.</summary>
[Collection("Runtime")]
public sealed class CostumeSelectionLayoutTests : RunFixture
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void The_controls_lie_inside_the_window_apart_from_each_other(int width, int height)
    {
        Runtime.Reset(new HeadlessHost(width, height));
        Runtime.rethrowExceptions = true;
        SceneCatalog.RegisterAll();
        GameData.Load();
        SceneManager.LoadSceneNow(SceneCatalog.CostumeSelect);
        // Positions are read only once the screen exists and has left its transition, so no box is
        // measured while still moving.
        Assert.True(StepUntil(() => EngineObject.FindObjectOfType<CostumeScreen>() is { inTransition: false }, 120));
        var screen = EngineObject.FindObjectOfType<CostumeScreen>()!;
        var problems = new List<string>();
        string[] always = ["Title", CostumeScreen.BackPath, .. CostumeScreen.CategoryPaths, CostumeScreen.BodyPreviousPath, CostumeScreen.BodyNextPath, CostumeScreen.GradientPath];

        Check([.. always, CostumeScreen.UsePath]);
        // A locked costume: the note takes the place of use.
        screen.GoToCostume(CostumeInfoSet.GetIndex("qz.brob.knight"));
        Check([.. always, CostumeScreen.AvailabilityNotePath]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(string[] paths)
        {
            // The list starts empty on each call, so the use button and the note, which share a
            // place, are not compared with each other.
            var boxes = new List<(string path, float minX, float minY, float maxX, float maxY)>();
            var corners = new Vector3[4];
            foreach (string path in paths)
            {
                var rect = (RectTransform)screen.transform.Find(path)!;
                Assert.True(rect.gameObject.activeInHierarchy, path + " is not shown");
                rect.GetWorldCorners(corners);
                var box = (path, corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
                // One unit of slack on each side: at width 800 a right edge of 800.5 passes and
                // 801.5 is reported.
                if (box.Item2 < -1f || box.Item3 < -1f || box.Item4 > width + 1f || box.Item5 > height + 1f) problems.Add($"{path} leaves the {width}x{height} window");
                // Strict comparisons let neighbours touch: a box ending at x = 200 does not cover
                // one that starts at 200.
                foreach (var other in boxes)
                    if (box.Item2 < other.maxX && other.minX < box.Item4 && box.Item3 < other.maxY && other.minY < box.Item5)
                        problems.Add($"{path} covers {other.path} in {width}x{height}");
                boxes.Add(box);
            }
        }
    }
}
