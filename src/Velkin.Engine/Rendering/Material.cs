/*
 * Holds a shader together with the values set on it by name. Floats, ints, colours and vectors all
 * end up as a Vector4 in one dictionary through Set, and textures sit in a second one. The
 * overloads taking an id turn it into a name through Shader.PropertyName and call the string
 * versions. Getters fall back to the shader's default for a value not set here, while TryGetValue
 * also looks at the globals. Each change made through the public setters raises version, which a
 * reader can compare to notice it.
 */
namespace Velkin.Engine.Rendering;

/// <summary>A shader with its property values ("_Color", "_MainTex" and any named float, colour, vector or texture).</summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Last id given out; both constructors raise it first, so ids start at 1 and a copy gets its
    /// own.
    /// </summary>
    private static int counter;

    /// <summary>
    /// Never null: the constructor and the setter reject null, so the lookups use it unchecked.
    /// </summary>
    private Shader shaderValue;
    /// <summary>
    /// Ordinal keys make names case-sensitive: "_Color" and "_color" are two properties.
    /// </summary>
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means the shader's queue applies, so a later change of shader changes the queue too.
    /// </summary>
    private int? customQueue;

    public Material(Shader shader)
    {
        shaderValue = shader ?? throw new ArgumentNullException(nameof(shader), "Material: the shader is null");
        name = shader.name;
        id = ++counter;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        shaderValue = source.shaderValue;
        name = source.name;
        id = ++counter;
        CopyPropertiesFromMaterial(source);
        // Copied here because CopyPropertiesFromMaterial takes only vectors and textures, not the
        // queue or the shader.
        customQueue = source.customQueue;
    }

    /// <summary>Unique per material; the renderer sorts by it to batch state.</summary>
    internal int id { get; }

    /// <summary>Bumped on each change, so the renderer re-sends values only when they differ.</summary>
    internal int version { get; private set; }

    public Shader shader
    {
        get => shaderValue;
        set
        {
            // Values set for the old shader stay in the dictionaries and apply again wherever the
            // new one uses the same names.
            shaderValue = value ?? throw new ArgumentNullException(nameof(value), "Material.shader: the shader is null");
            version++;
        }
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public int renderQueue
    {
        get => customQueue ?? shaderValue.renderQueue;
        // A negative value drops the override: after 10 and then -1, the getter returns the
        // shader's queue again.
        set { customQueue = value < 0 ? null : value; version++; }
    }

    /// <summary>
    /// True as well for a name the shader does not know but that was once set here, even a texture
    /// set to null.
    /// </summary>
    public bool HasProperty(string propertyName) =>
        shaderValue.FindProperty(propertyName) is not null || vectors.ContainsKey(propertyName) || textures.ContainsKey(propertyName);

    public bool HasProperty(int nameId) => HasProperty(Shader.PropertyName(nameId));

    /// <summary>
    /// A float takes X and zeroes the rest, so it overwrites a colour or vector kept under the same
    /// name.
    /// </summary>
    public void SetFloat(string propertyName, float value) => Set(propertyName, new Vector4(value, 0f, 0f, 0f), nameof(SetFloat));

    public void SetFloat(int nameId, float value) => SetFloat(Shader.PropertyName(nameId), value);

    public float GetFloat(string propertyName) => Get(propertyName).X;

    public float GetFloat(int nameId) => GetFloat(Shader.PropertyName(nameId));

    /// <summary>
    /// Stored as a float, which is exact only up to 16,777,216; larger integers may come back
    /// rounded.
    /// </summary>
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    /// <summary>
    /// The cast drops the fraction, so a stored 2.7 reads as 2.
    /// </summary>
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetColor(string propertyName, Color value) => Set(propertyName, value, nameof(SetColor));

    public void SetColor(int nameId, Color value) => SetColor(Shader.PropertyName(nameId), value);

    public Color GetColor(string propertyName) => Get(propertyName);

    public Color GetColor(int nameId) => GetColor(Shader.PropertyName(nameId));

    public void SetVector(string propertyName, Vector4 value) => Set(propertyName, value, nameof(SetVector));

    public Vector4 GetVector(string propertyName) => Get(propertyName);

    public void SetTexture(string propertyName, Texture? value)
    {
        CheckName(propertyName, nameof(SetTexture));
        // Null is stored rather than removed, so the name still counts for HasProperty.
        textures[propertyName] = value;
        version++;
    }

    public void SetTexture(int nameId, Texture? value) => SetTexture(Shader.PropertyName(nameId), value);

    /// <summary>
    /// The extra test on t turns a stored texture that tests false, such as a destroyed one, into a
    /// plain null.
    /// </summary>
    public Texture? GetTexture(string propertyName) => textures.TryGetValue(propertyName, out var t) && t ? t : null;

    public Texture? GetTexture(int nameId) => GetTexture(Shader.PropertyName(nameId));

    public void SetTextureScale(string propertyName, Vector2 scale)
    {
        // Scale (X, Y) and offset (Z, W) share one vector, so the current one is read first to
        // keep the offset. With nothing set and no shader default, scale (2, 3) stores (2, 3, 0,
        // 0).
        var st = Get(propertyName + "_ST", new Vector4(1f, 1f, 0f, 0f));
        Set(propertyName + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W), nameof(SetTextureScale));
    }

    public Vector2 GetTextureScale(string propertyName)
    {
        var st = Get(propertyName + "_ST", new Vector4(1f, 1f, 0f, 0f));
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string propertyName, Vector2 offset)
    {
        // The mirror of SetTextureScale: X and Y are carried over and only Z and W change.
        var st = Get(propertyName + "_ST", new Vector4(1f, 1f, 0f, 0f));
        Set(propertyName + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y), nameof(SetTextureOffset));
    }

    public Vector2 GetTextureOffset(string propertyName)
    {
        var st = Get(propertyName + "_ST", new Vector4(1f, 1f, 0f, 0f));
        return new Vector2(st.Z, st.W);
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source, nameof(source));
        // A merge, not a replacement: names set only on this material keep their values, and those
        // in both take the source's.
        foreach (var (k, v) in source.vectors) vectors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        version++;
    }

    /// <summary>The value the shader gets: the material's own, else the shader's default, else a global.</summary>
    internal bool TryGetValue(string propertyName, out Vector4 value)
    {
        // The first hit wins: this material's value, then a global, then the shader's default. Get
        // skips the globals, so GetFloat can differ from what this returns.
        if (vectors.TryGetValue(propertyName, out value)) return true;
        if (Shader.TryGetGlobal(propertyName, out value)) return true;
        if (shaderValue.FindProperty(propertyName) is { } p) { value = p.defaultValue; return true; }
        return false;
    }

    internal Texture? TextureFor(string propertyName) => GetTexture(propertyName);

    private Vector4 Get(string propertyName) => Get(propertyName, Vector4.Zero);

    private Vector4 Get(string propertyName, Vector4 fallback)
    {
        if (vectors.TryGetValue(propertyName, out var v)) return v;
        // The fallback counts only when the shader has no such property; its default wins
        // otherwise.
        return shaderValue.FindProperty(propertyName)?.defaultValue ?? fallback;
    }

    private void Set(string propertyName, Vector4 value, string member)
    {
        // Checked before the write, so a bad name throws with neither the dictionary nor version
        // changed.
        CheckName(propertyName, member);
        vectors[propertyName] = value;
        version++;
    }

    private static void CheckName(string propertyName, string member)
    {
        if (string.IsNullOrEmpty(propertyName)) throw new ArgumentException($"Material.{member}: the property name is empty", nameof(propertyName));
    }
}
