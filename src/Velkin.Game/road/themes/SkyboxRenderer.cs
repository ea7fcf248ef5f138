using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road.Bake;

namespace Velkin.Game.Road.Themes;

/// <summary>
/// The process-wide sky: one cube map filled from the current theme's six face pictures and shown through
/// one sky material. Loads run one at a time on a holder that survives scene loads; a request made while
/// one runs is kept (the last one wins) and runs when it ends, so two loads never fill the cube map at once.
/// </summary>
public partial class SkyboxRenderer : Behaviour
{
    public const string SkyShader = "Custom/Skybox";
    public const string SkyMaterialName = "NewSky";
    public const string TextureProperty = "_Tex";
    public const string CACHE_VERSION = "0";
    public const int FaceSize = 1024;
    public const int LowMemoryLimit = 768;

    public bool writeToDisk;
    public bool proceedToGame = true;
    public int faceSize = FaceSize;
    public int forceTheme = -1;
    public Camera? camera;
    public bool rendered;

    public static bool asyncLoadInProgress { get; private set; }
    public static Cubemap? currentTex { get; private set; }
    public static Material? skyMaterial { get; private set; }

    /// <summary>Theme whose sky is loaded; -1 for none.</summary>
    public static int currentTheme { get; private set; } = -1;

    public static FileCache? cache;

    private static Loader? loader;
    // A request that arrived while a load ran: the theme, its mode and its callback.
    private static (int theme, bool async, Action? onLoaded)? pending;
    // The theme the running load fills.
    private static int loadingTheme = -1;

    /// <summary>Loads a theme's sky (-1 for the current one); a theme already loaded does nothing.</summary>
    public static void LoadFromResources(int theme, bool loadAsync, Action? onLoaded)
    {
        // Nothing is ever stored in the sky cache; opening it without a version clears what an old build left.
        cache ??= new FileCache("skybake", null);
        if (theme < 0)
        {
            _ = ThemeInfo.current;
            theme = Math.Max(0, ThemeInfo.currentIndex);
        }
        if (asyncLoadInProgress)
        {
            pending = theme == loadingTheme ? null : (theme, loadAsync, onLoaded);
            return;
        }
        if (theme == currentTheme) return;
        if (!loadAsync)
        {
            RunToEnd(Load(theme, false, onLoaded));
            return;
        }
        if (loader is null || !loader) loader = CreateLoader();
        // Marked at once: the routine's first step may wait for the next frame.
        asyncLoadInProgress = true;
        loadingTheme = theme;
        loader.StartCoroutine(Load(theme, true, onLoaded));
    }

    /// <summary>Shows the sky, loading <paramref name="theme"/>'s at once when none is loaded or loading.</summary>
    public static void ApplySkybox(int theme)
    {
        if (currentTex is null && !asyncLoadInProgress) LoadFromResources(theme, false, null);
        if (skyMaterial is not null) RenderSettings.skybox = skyMaterial;
    }

    /// <summary>Drops the loaded sky unless it is <paramref name="exceptTheme"/>'s (-1 for the current theme).</summary>
    public static void Unload(int exceptTheme)
    {
        if (exceptTheme < 0) exceptTheme = ThemeInfo.currentIndex;
        if (exceptTheme == currentTheme) return;
        skyMaterial?.SetTexture(TextureProperty, null);
        if (currentTex is not null) DestroyImmediate(currentTex);
        currentTex = null;
        currentTheme = -1;
    }

    /// <summary>Mirrors a square face top to bottom in place.</summary>
    public static void FlipFace(Color32[] colors, int faceSize)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (faceSize < 2) return;
        for (int r = 0; r < faceSize / 2; r++)
        {
            var top = colors.AsSpan(r * faceSize, faceSize);
            var bottom = colors.AsSpan((faceSize - 1 - r) * faceSize, faceSize);
            for (int i = 0; i < faceSize; i++) (top[i], bottom[i]) = (bottom[i], top[i]);
        }
    }

    /// <summary>Low memory means 1 to 768 MB: a 512-pixel sky from each picture's half-size level.</summary>
    public static bool lowMemory => SystemInfo.systemMemorySize is >= 1 and <= LowMemoryLimit;

    static SkyboxRenderer() => ProcessState.Register(typeof(SkyboxRenderer), ResetStatics);

    /// <summary>Forgets the sky (tests and a fresh boot).</summary>
    public static void ResetStatics()
    {
        if (currentTex is not null) DestroyImmediate(currentTex);
        currentTex = null;
        skyMaterial = null;
        currentTheme = -1;
        asyncLoadInProgress = false;
        pending = null;
        loadingTheme = -1;
        if (loader is not null && loader) DestroyImmediate(loader.gameObject);
        loader = null;
        cache = null;
    }

    private static IEnumerator Load(int theme, bool loadAsync, Action? onLoaded)
    {
        asyncLoadInProgress = true;
        loadingTheme = theme;
        SkyMaterial()?.SetTexture(TextureProperty, null);

        bool low = lowMemory;
        int size = low ? FaceSize / 2 : FaceSize;
        if (currentTex is null || !currentTex || currentTex.width != size)
        {
            if (currentTex is not null) DestroyImmediate(currentTex);
            // The engine keeps every texture as 8-bit RGBA, so the low-memory sky saves by its size alone.
            currentTex = new Cubemap(size, TextureFormat.RGB24, mipChain: false);
        }
        string asset = ThemeInfoSet.instance is { } set && theme < set.data.Length ? set.data[theme].name : "";
        for (int face = 0; face < 6; face++)
        {
            string path = ResourceRoot.Path(ContentPaths.SkyFace(asset, face)) ?? ContentPaths.SkyFace(asset, face);
            TextAsset? bytes;
            if (loadAsync)
            {
                var request = Resources.LoadAsync<TextAsset>(path);
                yield return request;
                bytes = request.asset as TextAsset;
            }
            else bytes = Resources.Load<TextAsset>(path);
            // A face of the cube map's size goes straight into it.
            if (bytes is not null && !low && FillFace(currentTex, face, $"{asset}-{face}", bytes.bytes)) continue;
            int width = 0, height = 0;
            var pixels = bytes is null ? null : SkyFacePixels.Decode($"{asset}-{face}", bytes.bytes, out width, out height);
            if (pixels is null || width != height)
            {
                Debug.LogWarning($"SkyboxRenderer: sky face {path} is missing or not a square picture");
                continue;
            }
            currentTex.SetPixels32(Fit(pixels, width, size), (CubemapFace)face);
        }
        currentTex.Apply(false);
        currentTheme = theme;
        skyMaterial?.SetTexture(TextureProperty, currentTex);
        asyncLoadInProgress = false;
        loadingTheme = -1;
        onLoaded?.Invoke();

        // The last request made while this one ran.
        if (pending is { } next)
        {
            pending = null;
            LoadFromResources(next.theme, next.async, next.onLoaded);
        }
    }

    private static bool FillFace(Cubemap cube, int face, string name, byte[] jpeg) =>
        SkyFacePixels.DecodeInto(name, jpeg, cube.GetPixelData((CubemapFace)face));

    // The picture at the cube map's size: itself, or its half-size level (2×2 averages) per step down.
    private static Color32[] Fit(Color32[] pixels, int width, int size)
    {
        while (width > size && width % 2 == 0)
        {
            int half = width / 2;
            var smaller = new Color32[half * half];
            for (int y = 0; y < half; y++)
                for (int x = 0; x < half; x++)
                {
                    Color32 a = pixels[2 * y * width + 2 * x], b = pixels[2 * y * width + 2 * x + 1];
                    Color32 c = pixels[(2 * y + 1) * width + 2 * x], d = pixels[(2 * y + 1) * width + 2 * x + 1];
                    smaller[y * half + x] = new Color32((byte)((a.r + b.r + c.r + d.r + 2) / 4), (byte)((a.g + b.g + c.g + d.g + 2) / 4),
                        (byte)((a.b + b.b + c.b + d.b + 2) / 4), 255);
                }
            pixels = smaller;
            width = half;
        }
        return width == size ? pixels : new Color32[size * size];
    }

    // The one sky material, made at first use; null when the sky's shader is missing.
    private static Material? SkyMaterial()
    {
        if (skyMaterial is null || !skyMaterial)
            skyMaterial = Shader.Find(SkyShader) is { } shader ? new Material(shader) { name = SkyMaterialName } : null;
        return skyMaterial;
    }

    private static void RunToEnd(IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }

    private static Loader CreateLoader()
    {
        var holder = new GameObject("SkyLoader");
        DontDestroyOnLoad(holder);
        return holder.AddComponent<Loader>();
    }

    /// <summary>The environment scene's child holding the camera that draws the sky.</summary>
    public const string FrontName = "Front";

    /// <summary>The environment scene's object whose meshes take the theme's colour filters.</summary>
    public const string MeshesName = "Meshes";

    /// <summary>The scene the environment scene goes on to once the sky is drawn.</summary>
    public const string GameSceneName = "Game";

    public const float EnvShadowDistance = 350f;

    // As the environment scene's renderer: set the scene up for the theme, then draw the sky on the first frame.
    protected override void Awake()
    {
        if (forceTheme >= 0) ThemeInfo.SetTheme(forceTheme);
        var front = transform.Find(FrontName);
        camera ??= front?.GetComponent<Camera>();
        front?.gameObject.SetActive(false);
        if (ThemeInfo.current is not { } theme) return;
        RenderSettings.fogColor = theme.envFogColor;
        RenderSettings.fogStartDistance = theme.envFogStart;
        RenderSettings.fogEndDistance = theme.envFogEnd;
        if (theme.envSky is { } sky && sky) RenderSettings.skybox = sky;
        QualitySettings.shadowDistance = EnvShadowDistance;
        if (theme.envTrees.Length > 0 || theme.envSplats.Length > 0) ReplaceTerrain(theme);
        int flags = VertexFilter.GetFlags(theme.stateFlags);
        if (flags != 0 && GameObject.Find(MeshesName) is { } meshes)
            foreach (var filter in meshes.GetComponentsInChildren<MeshFilter>(includeInactive: true)) VertexFilter.RebakeMesh(filter, flags);
    }

    // The active terrain shows a copy of its data whose trees are the theme's and whose layers, as far as the theme's
    // textures go, take them in place of their own texture, keeping every other value of the layer.
    private static void ReplaceTerrain(ThemeInfo theme)
    {
        if (Terrain.activeTerrain is not { } terrain || terrain.terrainData is not { } data) return;
        var copy = data.Copy();
        copy.treePrototypes = theme.envTrees.Select(static t => new TreePrototype { prefab = t }).ToArray();
        var layers = copy.terrainLayers;
        for (int i = 0; i < Math.Min(layers.Length, theme.envSplats.Length); i++)
        {
            var own = layers[i];
            layers[i] = new TerrainLayer
            {
                name = own.name, diffuseTexture = theme.envSplats[i], normalMapTexture = own.normalMapTexture, metallic = own.metallic,
                smoothness = own.smoothness, specular = own.specular, tileOffset = own.tileOffset, tileSize = own.tileSize,
            };
        }
        terrain.terrainData = copy;
    }

    protected override void Update()
    {
        if (rendered) return;
        RenderEnvironment();
        if (proceedToGame) SceneManager.LoadScene(GameSceneName);
    }

    /// <summary>Draws the scene around the camera into the sky's cube map and shows it; without a picture the sky is cleared.</summary>
    public void RenderEnvironment()
    {
        if (camera is not null && camera) camera.gameObject.SetActive(true);
        var cube = currentTex is not null && currentTex ? currentTex : new Cubemap(faceSize, TextureFormat.RGB24, mipChain: false);
        if (camera is not null && camera && camera.RenderToCubemap(cube))
        {
            currentTex = cube;
            currentTheme = ThemeInfo.currentIndex;
        }
        else
        {
            DestroyImmediate(cube);
            currentTex = null;
            currentTheme = -1;
        }
        if (currentTex is not null) SkyMaterial()?.SetTexture(TextureProperty, currentTex);
        else skyMaterial?.SetTexture(TextureProperty, null);
        if (camera is not null && camera) camera.gameObject.SetActive(false);
        rendered = true;
    }

    /// <summary>Runs the frame-stepped loads; lives across scene loads.</summary>
    private sealed class Loader : Behaviour;
}
