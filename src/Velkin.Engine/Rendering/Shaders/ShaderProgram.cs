using Raylib_cs;

namespace Velkin.Engine.Rendering.Shaders;

/// <summary>The GL side of a <see cref="Shader"/>: program id and uniform locations, compiled on first draw.</summary>
internal sealed unsafe class ShaderProgram : IGpuResource
{
    private readonly Shader owner;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Raylib_cs.Shader handle;

    private readonly bool untextured;
    private readonly ShadowReceive shadows;
    private readonly int variant;

    private ShaderProgram(Shader owner, bool untextured, ShadowReceive shadows, int variant)
    {
        this.owner = owner;
        this.untextured = untextured;
        this.shadows = shadows;
        this.variant = variant;
    }

    public bool ownerDestroyed => owner.isDestroyed;

    public uint id => handle.Id;

    public bool valid { get; private set; }

    /// <summary>The camera pass whose globals were last sent to this program.</summary>
    public int globalsStamp = -1;

    /// <summary>Uniform locations; -1 where the program does not read it, and nothing is sent.</summary>
    public int mvp, viewProjection, model, normal, shadowMatrix;

    /// <summary>
    /// The program for a shader, compiled on first use; null when it does not compile. <paramref name="untextured"/>
    /// asks for its variant without the main texture, where the shader has one.
    /// </summary>
    public static ShaderProgram? For(Shader shader, bool untextured = false, ShadowReceive shadows = ShadowReceive.None)
    {
        untextured &= shader.untexturedFragmentSource is not null;
        if (!shader.receivesShadows) shadows = ShadowReceive.None;
        int index = (untextured ? 1 : 0) + 2 * (int)shadows;
        if (shader.programs[index] is { } p) return p.valid ? p : null;
        p = new ShaderProgram(shader, untextured, shadows, index);
        shader.programs[index] = p;
        p.Compile();
        return p.valid ? p : null;
    }

    /// <summary>A program outside any shader (the shadow casters' one); compiled at once, null when it does not compile.</summary>
    public static ShaderProgram? Standalone(Shader owner)
    {
        var p = new ShaderProgram(owner, false, ShadowReceive.None, -1);
        p.Compile();
        return p.valid ? p : null;
    }

    private void Compile()
    {
        bool receive = shadows != ShadowReceive.None, soft = shadows == ShadowReceive.Soft;
        handle = Raylib.LoadShaderFromMemory(
            ShaderSources.WithDefines(owner.vertexSource, receive, soft),
            ShaderSources.WithDefines((untextured ? owner.untexturedFragmentSource : owner.fragmentSource)!, receive, soft));
        valid = handle.Id != 0 && handle.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Debug.LogWarning($"Shader '{owner.name}' did not compile; renderers using it are skipped");
            return;
        }
        Gpu.Track(this);
        mvp = Location("mvp");
        viewProjection = Location("matViewProjection");
        model = Location("matModel");
        normal = Location("matNormal");
        shadowMatrix = Location("matShadow");
    }

    public int Location(string uniform)
    {
        if (locations.TryGetValue(uniform, out int loc)) return loc;
        loc = Raylib.GetShaderLocation(handle, uniform);
        locations[uniform] = loc;
        return loc;
    }

    public void SetVector(string uniform, Vector4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void SetVector3(string uniform, Vector3 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void SetFloat(string uniform, float value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public void SetInt(string uniform, int value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Int, 1);
    }

    public void SetVectors(string uniform, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(uniform);
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>GLSL multiplies column vectors; our matrices are row-vector, so they go up transposed.</summary>
    public static void SetMatrix(int loc, Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public void ReleaseGpu()
    {
        Gpu.Untrack(this);
        if (valid && Gpu.available) Raylib.UnloadShader(handle);
        handle = default;
        valid = false;
        locations.Clear();
        if (variant >= 0 && ReferenceEquals(owner.programs[variant], this)) owner.programs[variant] = null;
    }
}
