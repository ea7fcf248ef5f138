/*
 * Four directions plus None, which is 4, not the default 0.
 */
namespace Velkin.Engine;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
