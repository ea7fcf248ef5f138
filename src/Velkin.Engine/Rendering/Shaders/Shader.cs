namespace Velkin.Engine.Rendering.Shaders;

/// <summary>
/// A GLSL program with its declared properties and how it blends. The built-in ones are found by name;
/// globals (fog and ambient come from <see cref="RenderSettings"/>; others like "globalColor" are set here)
/// reach every shader that declares them.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>Vertex colour, three-colour ambient, one directional and up to four point lights, fog.</summary>
    public const string LitName = "Velkin/Lit";

    /// <summary>Vertex colour as baked, with fog: the road and its props.</summary>
    public const string UnlitName = "Velkin/Unlit";

    public const string TransparentName = "Velkin/Transparent";

    public const string AdditiveName = "Velkin/Additive";

    public const string CutoutName = "Velkin/Cutout";

    /// <summary>
    /// Ground of up to four tiled layers ("_Splat0" to "_Splat3", tiling "_SplatN_ST") blended by the vertex colour's
    /// channels, lit as <see cref="LitName"/> and fogged.
    /// </summary>
    public const string TerrainName = "Velkin/Terrain";

    /// <summary>A cube-map sky: "_Tex" (cube map), "_Tint", "_Exposure".</summary>
    public const string SkyboxName = "Velkin/Skybox";

    // Each splat layer's texture and its scale, written out: a query over the four layers compiled a dozen methods
    // over the property type at the first shader of a start.
    private static ShaderProperty Splat(int layer) => new($"_Splat{layer}", ShaderPropertyKind.Texture2D, Vector4.One);

    private static ShaderProperty SplatScale(int layer) => new($"_Splat{layer}_ST", ShaderPropertyKind.Vector, new Vector4(1f, 1f, 0f, 0f));

    private static readonly Dictionary<string, Shader> BuiltIn = new(StringComparer.Ordinal);
    // Names the game's own code asks for.
    private static readonly Dictionary<string, string> Aliases = new(StringComparer.Ordinal)
    {
        ["Custom/Skybox"] = SkyboxName,
    };

    private static Shader? caster;

    /// <summary>Depth from the light's view; not found by name, as no material draws with it.</summary>
    internal static Shader shadowCaster => caster ??= new Shader("Velkin/ShadowCaster", ShaderSources.ShadowCasterVertex,
        ShaderSources.ShadowCasterFragment, ShaderBlend.Opaque, 2000, []);

    private static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();
    private static int shaderCounter;

    private readonly ShaderProperty[] properties;

    // Compiled variants: with or without the main texture's fetch (see ShaderSources.Untextured), times
    // receiving no shadow, a hard one or a soft one (see ShaderProgram.VariantIndex).
    [NotCloned] internal readonly ShaderProgram?[] programs = new ShaderProgram?[6];

    private Shader(string name, string vertexSource, string fragmentSource, ShaderBlend blend, int renderQueue, ShaderProperty[] properties)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
        untexturedFragmentSource = ShaderSources.Untextured(fragmentSource);
        this.blend = blend;
        this.renderQueue = renderQueue;
        this.properties = properties;
        id = ++shaderCounter;
    }

    internal string vertexSource { get; }

    internal string fragmentSource { get; }

    /// <summary>The fragment stage with white in place of the main texture; null for shaders that do not sample it.</summary>
    internal string? untexturedFragmentSource { get; }

    internal ShaderBlend blend { get; }

    internal bool writesDepth => blend == ShaderBlend.Opaque;

    internal bool isSky => name == SkyboxName;

    /// <summary>Whether its variant that reads the directional light's shadow map exists: opaque world shaders.</summary>
    internal bool receivesShadows => blend == ShaderBlend.Opaque && vertexSource.Contains("RECEIVE_SHADOWS", StringComparison.Ordinal);

    /// <summary>Whether its renderers draw into the shadow map: every shader that writes depth but the sky.</summary>
    internal bool castsShadows => blend == ShaderBlend.Opaque && !isSky;

    internal int id { get; }

    // A span, so the pipeline's walk over it on each material switch boxes no enumerator.
    internal ReadOnlySpan<ShaderProperty> declaredProperties => properties;

    /// <summary>2000 for opaque, 2450 for cut-out, 3000 for blended shaders.</summary>
    public int renderQueue { get; }

    public bool isSupported => true;

    /// <summary>A built-in shader by its name (or an alias the game uses); null when there is none.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureBuiltIns();
        if (Aliases.TryGetValue(name, out var real)) name = real;
        return BuiltIn.TryGetValue(name, out var s) ? s : null;
    }

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (PropertyIds.TryGetValue(name, out int id)) return id;
        id = PropertyNames.Count;
        PropertyNames.Add(name);
        PropertyIds[name] = id;
        return id;
    }

    internal static string PropertyName(int id)
    {
        if ((uint)id >= (uint)PropertyNames.Count) throw new ArgumentOutOfRangeException(nameof(id), $"Shader: property id {id} was not made by Shader.PropertyToID");
        return PropertyNames[id];
    }

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[Key(name, nameof(SetGlobalFloat))] = value;

    public static void SetGlobalFloat(int nameId, float value) => SetGlobalFloat(PropertyName(nameId), value);

    public static float GetGlobalFloat(string name) => GlobalFloats.TryGetValue(name, out var v) ? v : 0f;

    public static void SetGlobalColor(string name, Color value) => GlobalVectors[Key(name, nameof(SetGlobalColor))] = value;

    public static void SetGlobalColor(int nameId, Color value) => SetGlobalColor(PropertyName(nameId), value);

    public static Color GetGlobalColor(string name) => GlobalVectors.TryGetValue(name, out var v) ? v : Color.clear;

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[Key(name, nameof(SetGlobalVector))] = value;

    public static Vector4 GetGlobalVector(string name) => GlobalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    internal static bool TryGetGlobal(string name, out Vector4 value)
    {
        if (GlobalVectors.TryGetValue(name, out value)) return true;
        if (GlobalFloats.TryGetValue(name, out float f)) { value = new Vector4(f, 0f, 0f, 0f); return true; }
        return false;
    }

    internal static void ResetGlobals()
    {
        GlobalFloats.Clear();
        GlobalVectors.Clear();
    }

    internal static IEnumerable<Shader> builtIns
    {
        get
        {
            EnsureBuiltIns();
            return BuiltIn.Values;
        }
    }

    internal ShaderProperty? FindProperty(string propertyName)
    {
        foreach (var p in properties)
            if (p.name == propertyName) return p;
        return null;
    }

    private static string Key(string name, string member)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Shader.{member}: the property name is empty", nameof(name));
        return name;
    }

    private static void EnsureBuiltIns()
    {
        if (BuiltIn.Count > 0) return;
        var one = Vector4.One;
        ShaderProperty[] Colored(params ShaderProperty[] extra) =>
        [
            new("_Color", ShaderPropertyKind.Vector, one),
            new("_MainTex", ShaderPropertyKind.Texture2D, one),
            new("_MainTex_ST", ShaderPropertyKind.Vector, new Vector4(1f, 1f, 0f, 0f)),
            new("globalColor", ShaderPropertyKind.Vector, one),
            .. extra,
        ];
        Add(new Shader(LitName, ShaderSources.LitVertex, ShaderSources.ColorFragment, ShaderBlend.Opaque, 2000, Colored()));
        Add(new Shader(UnlitName, ShaderSources.UnlitVertex, ShaderSources.ColorFragment, ShaderBlend.Opaque, 2000, Colored()));
        Add(new Shader(CutoutName, ShaderSources.UnlitVertex, ShaderSources.CutoutFragment, ShaderBlend.Opaque, 2450,
            Colored(new ShaderProperty("_Cutoff", ShaderPropertyKind.Float, new Vector4(0.5f, 0f, 0f, 0f)))));
        Add(new Shader(TransparentName, ShaderSources.UnlitVertex, ShaderSources.ColorFragment, ShaderBlend.Alpha, 3000, Colored()));
        Add(new Shader(AdditiveName, ShaderSources.UnlitVertex, ShaderSources.ColorFragment, ShaderBlend.Additive, 3000, Colored()));
        Add(new Shader(TerrainName, ShaderSources.TerrainVertex, ShaderSources.TerrainFragment, ShaderBlend.Opaque, 2000,
        [
            new("_Color", ShaderPropertyKind.Vector, one),
            new("globalColor", ShaderPropertyKind.Vector, one),
            Splat(0), SplatScale(0), Splat(1), SplatScale(1), Splat(2), SplatScale(2), Splat(3), SplatScale(3),
        ]));
        Add(new Shader(SkyboxName, ShaderSources.SkyVertex, ShaderSources.SkyFragment, ShaderBlend.Opaque, 1000,
        [
            new("_Tex", ShaderPropertyKind.Cubemap, Vector4.Zero),
            new("_Tint", ShaderPropertyKind.Vector, one),
            new("_Exposure", ShaderPropertyKind.Float, new Vector4(1f, 0f, 0f, 0f)),
        ]));
        Add(new Shader(SdfShaderSource.Name, SdfShaderSource.Vertex, SdfShaderSource.Fragment, ShaderBlend.Alpha, 3000,
            Colored(new ShaderProperty("_Gain", ShaderPropertyKind.Float, new Vector4(4f, 0f, 0f, 0f)))));
    }

    private static void Add(Shader s) => BuiltIn[s.name] = s;
}
