using Velkin.Game.Content;
using Velkin.Game.Core;
using Velkin.Game.Tests.App;

namespace Velkin.Game.Tests.Screens;

/// <summary>Checks that a screen's named controls are shown, lie inside the window and do not cover each other.</summary>
public static class ControlLayout
{
    /// <summary>Wide and square window sizes, from a small old screen to a large wide one.</summary>
    public static TheoryData<int, int> windows => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 800, 600 } };

    /// <summary>Loads <paramref name="scene"/> headless in a window of the given size and waits for its screen to settle.</summary>
    public static T Open<T>(int scene, int width, int height, Func<T, bool> settled) where T : class
    {
        Runtime.Reset(new HeadlessHost(width, height));
        Runtime.rethrowExceptions = true;
        SceneCatalog.RegisterAll();
        GameData.Load();
        SceneManager.LoadSceneNow(scene);
        Assert.True(Runtime.RunUntil(() => EngineObject.FindObjectOfType<T>() is { } shown && settled(shown), 120, AppFixture.Step));
        return EngineObject.FindObjectOfType<T>()!;
    }

    /// <summary>Adds a line to <paramref name="problems"/> for every control that leaves the window or covers one named before it.</summary>
    public static void Check(Transform screen, string[] paths, int width, int height, List<string> problems)
    {
        var boxes = new List<(string path, float minX, float minY, float maxX, float maxY)>();
        var corners = new Vector3[4];
        foreach (string path in paths)
        {
            var rect = (RectTransform)screen.Find(path)!;
            Assert.True(rect.gameObject.activeInHierarchy, path + " is not shown");
            rect.GetWorldCorners(corners);
            var box = (path, corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
            if (box.Item2 < -1f || box.Item3 < -1f || box.Item4 > width + 1f || box.Item5 > height + 1f) problems.Add($"{path} leaves the {width}x{height} window");
            foreach (var other in boxes)
                if (box.Item2 < other.maxX && other.minX < box.Item4 && box.Item3 < other.maxY && other.minY < box.Item5)
                    problems.Add($"{path} covers {other.path} in {width}x{height}");
            boxes.Add(box);
        }
    }
}
