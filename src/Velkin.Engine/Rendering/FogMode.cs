namespace Velkin.Engine.Rendering;

/// <summary>The shaders draw linear fog; the other modes are kept for callers that set them.</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
