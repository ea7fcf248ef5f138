/*
 * Names a navigation move; None makes SendMoveEventToSelectedObject send nothing.
 */
namespace Velkin.Engine.UI.Events;

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}
