/*
 * Names the ambient lighting choices by fixed number; 2 has no name, so Flat needs its explicit 3.
 */
namespace Velkin.Engine.Rendering;

public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
}
