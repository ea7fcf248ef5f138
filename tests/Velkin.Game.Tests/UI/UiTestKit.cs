/*
 * Helpers for interface tests: they build a canvas and child rectangles, make sprites, run a
 * graphic's mesh fill on demand and compare floats or vectors within a tolerance. The mesh fill is
 * not public, so it is reached by reflection and run on a fresh vertex helper.
 */
using System.Reflection;

namespace Velkin.Game.Tests.UI;

/// <summary>Builds small interface trees and reads back the meshes graphics fill.</summary>
internal static class UiTestKit
{
    /// <summary>
    /// Found by name, so renaming the method leaves null here and the failure shows only when a
    /// mesh is read. Invoking it still reaches the override of the graphic's own class.
    /// </summary>
    private static readonly MethodInfo Populate = typeof(Graphic).GetMethod("OnPopulateMesh", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Canvas MakeCanvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>A child rectangle anchored at the parent's lower-left corner.</summary>
    public static T Add<T>(Transform parent, Vector2 position, Vector2 size, Vector2? pivot = null, string name = "Item") where T : Component, new()
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        // With both anchors at zero, this is the distance from the parent's lower-left corner to
        // the pivot, not to the child's corner.
        rt.anchoredPosition = position;
        return go.AddComponent<T>();
    }

    /// <summary>The vertices and triangle indices the graphic's mesh fill produces now.</summary>
    public static (UIVertex[] verts, int[] tris) Mesh(Graphic g)
    {
        var vh = new VertexHelper();
        Populate.Invoke(g, [vh]);
        var verts = new UIVertex[vh.currentVertCount];
        for (int i = 0; i < verts.Length; i++) vh.PopulateUIVertex(ref verts[i], i);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var tris = new int[stream.Count];
        // The stream repeats a vertex for each triangle corner, so indices are recovered by
        // matching position and uv0. Vertices equal in both collapse to the first one's index, and
        // a corner without a match gives -1.
        for (int i = 0; i < tris.Length; i++) tris[i] = Array.FindIndex(verts, v => v.position == stream[i].position && v.uv0 == stream[i].uv0);
        return (verts, tris);
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f, string what = "") =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Measures the length of the difference, so both axes share one tolerance.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f, string what = "") =>
        Assert.True((expected - actual).Length() <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>A texture of one colour, for sprites in mesh tests.</summary>
    public static Sprite SpriteOf(int width, int height)
    {
        var t = new Texture2D(width, height);
        return Sprite.Create(t, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }
}
