using Raylib_cs;

namespace Velkin.Engine.Rendering;

/// <summary>The GL side of a <see cref="Shader"/>: program id and uniform locations, compiled on first draw.</summary>
internal sealed unsafe class ShaderProgram : IGpuResource
{
    private readonly Shader owner;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private Raylib_cs.Shader handle;

    private readonly bool untextured;

    private ShaderProgram(Shader owner, bool untextured)
    {
        this.owner = owner;
        this.untextured = untextured;
    }

    public bool ownerDestroyed => owner.isDestroyed;

    public uint id => handle.Id;

    public bool valid { get; private set; }

    /// <summary>The camera pass whose globals were last sent to this program.</summary>
    public int globalsStamp = -1;

    /// <summary>Uniform locations; -1 where the program does not read it, and nothing is sent.</summary>
    public int mvp, viewProjection, model, normal;

    /// <summary>
    /// The program for a shader, compiled on first use; null when it does not compile. <paramref name="untextured"/>
    /// asks for its variant without the main texture, where the shader has one.
    /// </summary>
    public static ShaderProgram? For(Shader shader, bool untextured = false)
    {
        untextured &= shader.untexturedFragmentSource is not null;
        if ((untextured ? shader.untexturedProgram : shader.program) is { } p) return p.valid ? p : null;
        p = new ShaderProgram(shader, untextured);
        if (untextured) shader.untexturedProgram = p;
        else shader.program = p;
        p.Compile();
        return p.valid ? p : null;
    }

    private void Compile()
    {
        handle = Raylib.LoadShaderFromMemory(owner.vertexSource, untextured ? owner.untexturedFragmentSource : owner.fragmentSource);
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
        if (ReferenceEquals(owner.program, this)) owner.program = null;
        if (ReferenceEquals(owner.untexturedProgram, this)) owner.untexturedProgram = null;
    }
}
