/*
 * Builds the common pieces of a scene in code. Apart from the mesh maker, the helpers create a
 * game object, add and set its components, and hand back what the caller goes on with: the
 * component, or the object itself for a mesh. A canvas comes first, then rectangles and labels are
 * hung under its transform. No state is kept here, but making a sun also changes the global render
 * settings.
 */
namespace Velkin.Game.Content;

/// <summary>Small building blocks the scene builders share: cameras, lights, vertex-coloured meshes, canvases and labels.</summary>
internal static class SceneParts
{
    public static Camera Camera(string name, Vector3 position, Vector3 euler, Color background, float fieldOfView = 60f)
    {
        var go = new GameObject(name) { tag = Velkin.Engine.Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.fieldOfView = fieldOfView;
        // Whatever lies more than 600 units away is clipped, so scenery has to fit within that.
        cam.farClipPlane = 600f;
        return cam;
    }

    public static Light Sun(string name, Vector3 euler, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.transform.eulerAngles = euler;
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = color;
        light.intensity = intensity;
        // The render settings hold one sun, so with several calls the last light made is the one
        // they name.
        RenderSettings.sun = light;
        return light;
    }

    /// <summary>
    /// The position and angles are relative to the parent, and a missing angle means no turn. A new
    /// material is made per call, so recolouring one part's material leaves the others alone.
    /// </summary>
    public static GameObject Mesh(string name, Mesh mesh, Transform? parent, Vector3 localPosition, Vector3? localEuler = null, bool lit = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler ?? Vector3.Zero;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(lit ? Shader.LitName : Shader.UnlitName)!);
        return go;
    }

    /// <summary>
    /// A flat, upward-facing rectangle centred on the origin, cut into cells so that per-vertex fog and
    /// light fall off across it instead of being taken from four far corners.
    /// </summary>
    public static Mesh Flat(float width, float length, float cell, Color color, string name)
    {
        // The cell size is an upper limit and must be above zero: a width of 10 with cells of 4
        // gives 3 cells of about 3.33. At least one cell is kept, however small the side.
        int nx = Math.Max(1, (int)MathF.Ceiling(width / cell)), nz = Math.Max(1, (int)MathF.Ceiling(length / cell));
        // Neighbouring cells share corners, so each axis has one vertex more than cells: 3 by 2
        // cells make 12 vertices and 36 indices.
        var vertices = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                vertices[z * (nx + 1) + x] = new Vector3(-width / 2f + width * x / nx, 0f, -length / 2f + length * z / nz);
        var triangles = new int[nx * nz * 6];
        int t = 0;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Vertices run along x first, then z. With 3 cells across, the cell at x 1, z 1
                // has the corners 5, 6, 9 and 10.
                int p00 = z * (nx + 1) + x, p10 = p00 + 1, p01 = p00 + nx + 1, p11 = p01 + 1;
                // Both triangles wind the same way round, matching the upward normals; swapping
                // two indices would turn a triangle to face down.
                triangles[t++] = p00; triangles[t++] = p01; triangles[t++] = p11;
                triangles[t++] = p00; triangles[t++] = p11; triangles[t++] = p10;
            }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        var mesh = new Mesh { name = name, vertices = vertices, normals = normals, colors = colors, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static Canvas OverlayCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Sizes and offsets under this canvas are in units of a 1280 by 720 screen, with width and
        // height weighing equally: at 2560 by 1440 everything doubles.
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1 on each axis).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the size delta is the full size, and the centred pivot
        // makes the offset place the middle. Anchor (0.5, 0), offset 24 and height 8 span 20 to 28
        // above the parent's bottom edge.
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors on opposite corners the size delta is added to the parent's size, so
        // zero matches it exactly.
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        var label = Rect(parent, name, anchor, offset, box).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        // Labels let pointer hits through to whatever lies beneath them.
        label.raycastTarget = false;
        return label;
    }
}
