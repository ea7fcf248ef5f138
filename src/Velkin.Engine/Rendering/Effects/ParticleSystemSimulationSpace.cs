/*
 * Says whether particle positions are relative to the object or world.
 */
namespace Velkin.Engine.Rendering.Effects;

public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
