namespace Velkin.Engine.Rendering.Shaders;

/// <summary>A property a shader declares, with the value a material has until it sets its own.</summary>
internal readonly record struct ShaderProperty(string name, ShaderPropertyKind kind, Vector4 defaultValue);

internal enum ShaderPropertyKind
{
    Float,
    Vector,
    Texture2D,
    Cubemap,
}
