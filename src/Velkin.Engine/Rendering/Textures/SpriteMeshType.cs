namespace Velkin.Engine.Rendering.Textures;

/// <summary>Accepted for the callers; every sprite is drawn as its full rectangle.</summary>
public enum SpriteMeshType
{
    FullRect,
    Tight,
}
