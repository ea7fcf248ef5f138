/*
 * Two-way choice for a scene load; Single is zero, the default.
 */
namespace Velkin.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}
