namespace Velkin.Engine.Rendering.Effects;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color32 startColor;
    public float startSize;
    public float startLifetime;
    public float remainingLifetime;
    public float rotation;
}
