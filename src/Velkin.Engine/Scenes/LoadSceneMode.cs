/*
 * Names the two scene-loading modes, with Single as the zero default.
 */
namespace Velkin.Engine.Scenes;

public enum LoadSceneMode
{
    Single,
    Additive,
}
