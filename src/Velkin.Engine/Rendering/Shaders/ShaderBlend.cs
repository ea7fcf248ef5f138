namespace Velkin.Engine.Rendering.Shaders;

/// <summary>How a shader's output meets the target.</summary>
internal enum ShaderBlend
{
    Opaque,
    Alpha,
    Additive,
}
