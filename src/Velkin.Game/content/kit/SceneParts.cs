using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Content;

namespace Velkin.Game.Content.Kit;

/// <summary>
/// The content kit's object helpers: cameras, lights, mesh objects, canvases, rectangles and labels.
/// </summary>
/// <remarks>
/// How to build content with the kit:
/// - Every helper takes its arguments in one order: parent (null for a root), name, then placement
///   (position, rotation, anchors, sizes), then the look (mesh, material, colour, text).
/// - Meshes come from <see cref="Meshes"/> (one per shape, size and colour) and materials from <see cref="Looks"/>
///   (one per look); never make a material per object. Static pieces of one look go through a
///   <see cref="MeshBatch"/>, so a section or a field of props is a few draws.
/// - Interface trees are written as nested <see cref="UiNode"/> initialisers, with the child names that code
///   looks up taken from <see cref="Base.ContentPaths"/>.
/// - A built template or data file gets its row in <see cref="ContentManifest"/>.
/// </remarks>
public static class SceneParts
{
    /// <summary>How dark the sun's shadows fall: the ambient light still reaches into them.</summary>
    public const float SunShadowStrength = 0.8f;

    public static Camera Camera(Transform? parent, string name, Vector3 localPosition, Vector3 localEuler, Color background, float fieldOfView = 60f)
    {
        var go = new GameObject(name, parent) { tag = Velkin.Engine.Rendering.Camera.MainCameraTag };
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = 600f;
        return cam;
    }

    /// <summary>The directional light of the scene, made the render settings' sun; it casts soft shadows where the quality allows.</summary>
    public static Light Sun(Transform? parent, string name, Vector3 euler, Color color, float intensity)
    {
        var go = new GameObject(name, parent);
        go.transform.eulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = color;
        light.intensity = intensity;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = SunShadowStrength;
        RenderSettings.sun = light;
        return light;
    }

    /// <summary>A point light at a local position.</summary>
    public static Light PointLight(Transform? parent, string name, Vector3 position, Color color, float intensity, float range)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.intensity = intensity;
        light.range = range;
        return light;
    }

    /// <summary>An object drawing a shared mesh with a shared material (<see cref="Looks.lit"/> unless given).</summary>
    public static GameObject Mesh(Transform? parent, string name, Mesh mesh, Vector3 localPosition, Vector3? localEuler = null, Material? look = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler ?? Vector3.Zero;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = look ?? Looks.lit;
        return go;
    }

    /// <summary>
    /// A screen-space canvas scaled by the window's area against 1280×720 in tidy steps, which reports when the
    /// window turns between landscape and portrait (the safe-area margins follow it).
    /// </summary>
    public static Canvas OverlayCanvas(Transform? parent, string name, int sortingOrder) => OverlayCanvas(new GameObject(name, parent), sortingOrder);

    /// <summary>The same canvas on an object of its own (a template's root).</summary>
    public static Canvas OverlayCanvas(GameObject go, int sortingOrder)
    {
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<TarvexCanvasScaler>();
        go.AddComponent<DeviceOrientation>();
        return canvas;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1 on each axis).</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Fill(Transform? parent, string name)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Text Label(Transform? parent, string name, Vector2 anchor, Vector2 offset, Vector2 box, string text, int size, Color color)
    {
        var label = Rect(parent, name, anchor, offset, box).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }
}
