namespace Velkin.Engine.Rendering;

/// <summary>
/// A view into the world: perspective (vertical field of view) or orthographic, a viewport rectangle
/// in 0..1 of its target (bottom-left origin), layer mask and per-layer cull distances. Enabled cameras
/// draw every frame in depth order; <see cref="Render"/> draws one on demand (photo mode).
/// Screen coordinates are pixels from the bottom-left corner; a screen point's z is the distance in
/// front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Enabled = new();

    private float fov = 60f;
    private float near = 0.3f, far = 1000f;
    private float[] cullDistances = new float[32];
    private Rect viewport = new(0f, 0f, 1f, 1f);
    private float orthoSize = 5f;
    private float? aspectOverride;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The camera being drawn, while it draws.</summary>
    public static Camera? current { get; internal set; }

    public static Camera[] allCameras => Enabled.ToArray();

    public static int allCamerasCount => Enabled.Count;

    internal static IReadOnlyList<Camera> enabledCameras => Enabled;

    /// <summary>Vertical, in degrees (1..179).</summary>
    public float fieldOfView
    {
        get => fov;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), $"Camera.fieldOfView: {value} is not between 0 and 180 degrees");
            fov = value;
        }
    }

    public float nearClipPlane
    {
        get => near;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Camera.nearClipPlane: {value} must be positive");
            near = value;
        }
    }

    public float farClipPlane
    {
        get => far;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Camera.farClipPlane: {value} must be positive");
            far = value;
        }
    }

    public int cullingMask { get; set; } = -1;

    /// <summary>A copy of the 32 distances beyond which a layer is not drawn (0: the far plane); assign an array to change them.</summary>
    public float[] layerCullDistances
    {
        get => (float[])cullDistances.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(layerCullDistances));
            if (value.Length != 32) throw new ArgumentException($"Camera.layerCullDistances: needs 32 distances, got {value.Length}", nameof(value));
            cullDistances = (float[])value.Clone();
        }
    }

    /// <summary>Cull distances measured from the camera position (true) or along its view direction (false).</summary>
    public bool layerCullSpherical { get; set; }

    public Rect rect
    {
        get => viewport;
        set
        {
            float x0 = Math.Clamp(value.xMin, 0f, 1f), y0 = Math.Clamp(value.yMin, 0f, 1f);
            float x1 = Math.Clamp(value.xMax, 0f, 1f), y1 = Math.Clamp(value.yMax, 0f, 1f);
            viewport = Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = targetSize;
            return new Rect(MathF.Round(viewport.x * w), MathF.Round(viewport.y * h), MathF.Round(viewport.width * w), MathF.Round(viewport.height * h));
        }
        set
        {
            var (w, h) = targetSize;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Camera.orthographicSize: {value} must be positive");
            orthoSize = value;
        }
    }

    /// <summary>Width over height of the viewport, unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"Camera.aspect: {value} must be positive");
            aspectOverride = value;
        }
    }

    public void ResetAspect() => aspectOverride = null;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth { get; set; }

    /// <summary>Draw into this target instead of the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    public Vector3 velocity => Vector3.Zero;

    /// <summary>World to the camera's view (x right, y up, looking along −z, as GL wants), row-vector convention.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(pose, out var view);
            // The camera looks along its +z; GL's view looks along −z.
            return view * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to GL clip space (depth −1..1), row-vector convention.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float a = aspect, n = near, f = Math.Max(far, near + 1e-4f);
            if (orthographic)
            {
                float s = orthoSize;
                return new Matrix4x4(
                    1f / (s * a), 0f, 0f, 0f,
                    0f, 1f / s, 0f, 0f,
                    0f, 0f, -2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float y = 1f / MathF.Tan(fov * MathF.PI / 360f);
            return new Matrix4x4(
                y / a, 0f, 0f, 0f,
                0f, y, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
    }

    internal float CullDistance(int layer) => cullDistances[layer & 31];

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = Vector4.Transform(new Vector4(position, 1f), worldToCameraMatrix * projectionMatrix);
        float w = Math.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, Vector3.Dot(position - transform.position, transform.forward));
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0f ? (position.X - r.x) / r.width : 0f, r.height > 0f ? (position.Y - r.y) / r.height : 0f, position.Z);
    }

    /// <summary>The world point at viewport (x, y) and z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var local = ViewportToLocal(position.X, position.Y, position.Z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var t = transform;
        if (orthographic)
            return new Ray(ViewportToWorldPoint(new Vector3(position.X, position.Y, near)), t.forward);
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, near));
        return new Ray(origin, origin - t.position);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>Draws this camera now, into its target texture or the window; headless it only culls and counts.</summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    /// <summary>
    /// Draws the world from the camera's position into the faces of <paramref name="cubemap"/> chosen by
    /// <paramref name="faceMask"/> (bit i for <see cref="CubemapFace"/> i), each a 90° square view; the camera's
    /// own settings are kept. False, leaving the cube map as it was, where nothing can be drawn (headless).
    /// </summary>
    public bool RenderToCubemap(Cubemap cubemap, int faceMask = 63)
    {
        ArgumentNullException.ThrowIfNull(cubemap);
        if (!Gpu.available) return false;
        int size = cubemap.width;
        var target = new RenderTexture(size, size);
        var t = transform;
        var (savedTarget, savedRotation, savedFov, savedAspect, savedViewport) = (targetTexture, t.rotation, fov, aspectOverride, viewport);
        var faces = new Color32[6][];
        try
        {
            targetTexture = target;
            fov = 90f;
            aspectOverride = 1f;
            viewport = new Rect(0f, 0f, 1f, 1f);
            for (int face = 0; face < 6; face++)
            {
                if ((faceMask & (1 << face)) == 0) continue;
                t.rotation = FaceRotation((CubemapFace)face);
                RenderPipeline.RenderCamera(this, withCanvases: false);
                faces[face] = target.ReadBack()!;
                if (faces[face] is null) return false;
            }
        }
        finally
        {
            (targetTexture, fov, aspectOverride, viewport) = (savedTarget, savedFov, savedAspect, savedViewport);
            t.rotation = savedRotation;
            target.Release();
            DestroyImmediate(target);
        }
        for (int face = 0; face < 6; face++)
            if (faces[face] is { } pixels) cubemap.SetPixels32(pixels, (CubemapFace)face);
        cubemap.Apply();
        return true;
    }

    /// <summary>
    /// The view of one face as the cube-map sampler reads it: forward along the face's axis, right and up
    /// along the directions in which its texture's s grows and its t shrinks.
    /// </summary>
    internal static Quaternion FaceRotation(CubemapFace face)
    {
        var (right, up, forward) = face switch
        {
            CubemapFace.PositiveX => (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
            CubemapFace.NegativeX => (Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX),
            CubemapFace.PositiveY => (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            CubemapFace.NegativeY => (Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY),
            CubemapFace.PositiveZ => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            _ => (-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ),
        };
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0f, up.X, up.Y, up.Z, 0f, forward.X, forward.Y, forward.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    internal (int width, int height) targetSize =>
        targetTexture is { } rt && rt ? (rt.width, rt.height) : (Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    internal override void EngineEnable()
    {
        Enabled.Add(this);
        RenderModule.EnsureRegistered();
    }

    internal override void EngineDisable() => Enabled.Remove(this);

    internal static void ResetAll() => Enabled.Clear();

    private Vector3 ViewportToLocal(float vx, float vy, float z)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (orthographic) return new Vector3(nx * orthoSize * aspect, ny * orthoSize, z);
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        return new Vector3(nx * tan * aspect * z, ny * tan * z, z);
    }
}
