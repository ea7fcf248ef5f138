namespace Velkin.Engine.Rendering.Shadows;

/// <summary>How a program reads the shadow map: not at all, one tap (hard edges) or filtered (soft edges).</summary>
internal enum ShadowReceive
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
