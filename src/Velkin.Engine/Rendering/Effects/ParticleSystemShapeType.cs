namespace Velkin.Engine.Rendering.Effects;

/// <summary>Where new particles start and which way they go: spheres outward, cones and boxes along local +z.</summary>
public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
}
