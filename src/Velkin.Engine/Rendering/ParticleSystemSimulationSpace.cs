/*
 * Names two simulation spaces; Local, being zero, is the default value.
 */
namespace Velkin.Engine;

public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
