using Velkin.Game.Base;
using Velkin.Game.Road.Grammar;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road.Bake;

/// <summary>
/// The road's light bake on the processor: theme colour filters (hue, saturation and value windows chosen
/// by the filter grammar per mesh name) and an optional snow cover, then ambient and sun light, written into
/// the vertex colours of one combined mesh drawn unlit.
/// </summary>
public static class VertexFilter
{
    public const string DefaultAxiom = "Default";
    public const string SnowSymbol = "Snow";
    public const string SnowLabel = "snow";

    public static Dictionary<string, Mesh>? rebakedMeshes;
    private static Dictionary<Mesh, Mesh> rebakeSources = new(ReferenceEqualityComparer.Instance);
    public static Dictionary<string, VertexFilterSettings> filters = new(StringComparer.Ordinal);
    public static GenerationRules? rules;
    public static int snowState;
    private static bool filtersLoaded;

    public static void LoadFilters()
    {
        if (rules is null)
        {
            rules = GenerationRules.FromResourceOrEmpty(ContentPaths.FilterRules, mustEnd: true, "the road keeps its own colours");
            snowState = rules.GetLogicState([SnowLabel]);
        }
        if (filtersLoaded) return;
        filtersLoaded = true;
        foreach (var asset in Resources.LoadAll<TextAsset>(ContentPaths.VertexFiltersFolder))
        {
            if (!asset.name.EndsWith(VertexFilterSettings.NameSuffix, StringComparison.Ordinal)) continue;
            if (VertexFilterSettings.FromJson(asset.name, asset.text) is { } filter) filters[filter.name] = filter;
            else Debug.LogError($"{ContentPaths.VertexFiltersFolder}/{asset.name}: the filter is not a JSON object; the road is laid without it");
        }
    }

    public static int GetFlags(IEnumerable<string>? inStrs)
    {
        LoadFilters();
        return rules!.GetLogicState(inStrs);
    }

    public static bool FilterNeedsNormals(int flags) => (flags & snowState) != 0;

    /// <summary>Re-colours <paramref name="colors"/> in place by the filters the grammar picks for <paramref name="name"/>.</summary>
    public static void ApplyColorFilters(string name, int rulesState, Color[]? colors, Vector3[]? normals)
    {
        if (colors is null) return;
        LoadFilters();
        string axiom = rules!.TryGetRule(name, out _) ? name : DefaultAxiom;
        // Filter choices are looks only, not part of the road's seeded content.
        var producer = new SequenceProducer(rules, axiom, RandomStreams.Fresh(RandomStream.Cosmetic), rulesState);
        var list = new List<VertexFilterSettings>();
        var chained = new List<bool>();
        bool snow = false, chainNext = false;
        while (producer.GetNextSymbol() is { } symbol)
        {
            if (symbol == SnowSymbol)
            {
                snow = true;
                continue;
            }
            if (symbol.StartsWith('+'))
            {
                symbol = symbol[1..];
                chainNext = true;
            }
            if (!filters.TryGetValue(symbol, out var filter)) continue;
            list.Add(filter);
            chained.Add(chainNext);
            chainNext = false;
        }
        if (list.Count == 0) return;

        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            ColorToHsv(c, out float h, out float s, out float v);
            for (int f = 0; f < list.Count; f++)
            {
                if (!list[f].Matches(h, s, v)) continue;
                list[f].ApplyHSV(ref h, ref s, ref v);
                // A chained filter ("+" in front of it) lets the ones after it test its result; any other stops here.
                if (!chained[f]) break;
            }
            c = HsvToColor(h, s, v);
            if (snow && normals is not null && i < normals.Length && normals[i].Y > 0.5f)
            {
                float m = (ToLinear(c.r) + ToLinear(c.g) + ToLinear(c.b)) / 3f;
                float e = ToGamma(m) * 1.5f;
                c = new Color(e, e, 0.8f * e + 0.2f, 1f);
            }
            colors[i] = c;
        }
    }

    /// <summary>
    /// Gives <paramref name="filter"/> a re-coloured copy of its mesh, made once per source mesh and flags. A copy
    /// is always made from the original mesh, and kept per flags: a copy made for one theme is not the next
    /// theme's, and re-colouring a copy again would stack the filters.
    /// </summary>
    public static void RebakeMesh(MeshFilter filter, int flags)
    {
        LoadFilters();
        rebakedMeshes ??= new Dictionary<string, Mesh>(StringComparer.Ordinal);
        if (filter.sharedMesh is not { } source) return;
        if (rebakeSources.TryGetValue(source, out var original) && original) source = original;
        string name = source.name + "_rebake";
        string key = name + "#" + flags.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rebakedMeshes.TryGetValue(key, out var made) && made)
        {
            filter.sharedMesh = made;
            return;
        }
        var normals = source.normals;
        var colors = source.colors;
        ApplyColorFilters(source.name, flags, colors, normals);
        var copy = new Mesh { name = name, vertices = source.vertices, normals = normals, colors = colors };
        copy.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) copy.SetTriangles(source.GetTriangles(s), s);
        copy.UploadMeshData(false);
        rebakedMeshes[key] = copy;
        rebakeSources[copy] = source;
        filter.sharedMesh = copy;
    }

    /// <summary>The instances lit into one unlit mesh: positions, colours and one triangle list (no normals).</summary>
    public static Mesh BakeLighting(CombineInstance[] instances, Light? light, int flags, Mesh? uberMesh)
    {
        LoadFilters();
        // The pool bakes before the run controller applies the theme to the scene, and the start section after:
        // both take the theme (chosen now when none is), so the road is lit alike on both sides of that seam.
        var theme = ThemeInfo.current;
        Color sky = ToLinear(theme?.ambientSkyColor ?? RenderSettings.ambientSkyColor);
        Color equator = ToLinear(theme?.ambientEquatorColor ?? RenderSettings.ambientEquatorColor);
        Color ground = ToLinear(theme?.ambientGroundColor ?? RenderSettings.ambientGroundColor);
        Vector3 L;
        Color c;
        if (theme is { overrideLighting: true })
        {
            L = Vector3.Transform(-Vector3.UnitZ, Quaternion.Euler(theme.lightRotation));
            c = theme.lightColor * theme.lightIntensity;
        }
        else
        {
            L = light is not null && light ? -light.transform.forward : Vector3.UnitY;
            c = Color.white * 1.03f;
        }
        L = Vector3.Normalize(L);

        int total = 0;
        foreach (var instance in instances) total += instance.mesh.vertexCount;
        var positions = new Vector3[total];
        var colors = new Color[total];
        var indices = new List<int>();
        int o = 0;
        foreach (var instance in instances)
        {
            var mesh = instance.mesh;
            var t = instance.transform;
            var vertices = mesh.vertices;
            var normals = mesh.normals;
            var source = mesh.colors;
            if (source.Length != vertices.Length) source = Enumerable.Repeat(Color.white, vertices.Length).ToArray();
            var worldNormals = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], t) : Vector3.UnitY;
                worldNormals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            ApplyColorFilters(mesh.name, flags, source, worldNormals);
            for (int i = 0; i < vertices.Length; i++)
            {
                positions[o + i] = Vector3.Transform(vertices[i], t);
                var n = worldNormals[i];
                Color a = n.Y > 0f ? equator * (1f - n.Y) + sky * n.Y : equator * (1f + n.Y) + ground * -n.Y;
                colors[o + i] = (ToGamma(a) + c * Math.Max(0f, Vector3.Dot(L, n))) * source[i];
            }
            bool mirrored = t.GetDeterminant() < 0f;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                for (int k = 0; k + 2 < tris.Length; k += 3)
                {
                    indices.Add(tris[k] + o);
                    indices.Add((mirrored ? tris[k + 2] : tris[k + 1]) + o);
                    indices.Add((mirrored ? tris[k + 1] : tris[k + 2]) + o);
                }
            }
            o += vertices.Length;
        }
        var result = uberMesh ?? new Mesh();
        result.Clear();
        result.vertices = positions;
        result.colors = colors;
        result.triangles = indices.ToArray();
        result.RecalculateBounds();
        result.UploadMeshData(false);
        return result;
    }

    static VertexFilter() => ProcessState.Register(typeof(VertexFilter), ResetStatics);

    internal static void ResetStatics()
    {
        rebakedMeshes = null;
        rebakeSources = new Dictionary<Mesh, Mesh>(ReferenceEqualityComparer.Instance);
        filters = new Dictionary<string, VertexFilterSettings>(StringComparer.Ordinal);
        rules = null;
        snowState = 0;
        filtersLoaded = false;
    }

    public static void ColorToHsv(Color c, out float h, out float s, out float v)
    {
        float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b)), d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        if (d <= 0f) h = 0f;
        else if (max == c.r) h = ((c.g - c.b) / d) / 6f;
        else if (max == c.g) h = (2f + (c.b - c.r) / d) / 6f;
        else h = (4f + (c.r - c.g) / d) / 6f;
        if (h < 0f) h += 1f;
    }

    /// <summary>Values above 1 stay; alpha is 1.</summary>
    public static Color HsvToColor(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        float x = (h - MathF.Floor(h)) * 6f;
        int sector = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x), p = v * (1f - s), q = v * (1f - s * f), u = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, u, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, u, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(u, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToGamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;

    private static Color ToLinear(Color c) => new(ToLinear(c.r), ToLinear(c.g), ToLinear(c.b), c.a);

    private static Color ToGamma(Color c) => new(ToGamma(c.r), ToGamma(c.g), ToGamma(c.b), c.a);
}
