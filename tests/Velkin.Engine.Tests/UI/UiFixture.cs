/*
 * Gives interface tests short ways to build a scene and to measure it. Add goes through Rect,
 * which makes the child and its RectTransform, and then puts the wanted component on the same
 * object. WorldRect turns a laid-out transform into a rectangle that AssertRect can compare within
 * a tolerance.
 */
namespace Velkin.Engine.Tests.UI;

/// <summary>Builds interface trees for tests: a canvas with a raycaster, panels, images and an event system.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's lower left corner and the pivot is the middle, so the
    /// centre is measured from that corner and sizeDelta is the full size. A centre of (300, 200)
    /// with size (128, 64) covers 236..364 by 168..232.
    /// </summary>
    public static T Add<T>(Transform parent, string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.Zero, centre, size);
        return rt.gameObject.AddComponent<T>();
    }

    public static (EventSystem system, DefaultInputModule module) MakeEventSystem()
    {
        var go = new GameObject("EventSystem");
        var es = go.AddComponent<EventSystem>();
        var module = go.AddComponent<DefaultInputModule>();
        return (es, module);
    }

    public static Rect WorldRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonally opposite, which describes the rectangle only while it is
        // not rotated. The type is written in full because the Rect method above hides its name in
        // an expression.
        return Velkin.Engine.Maths.Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
