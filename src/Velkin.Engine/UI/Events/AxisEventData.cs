namespace Velkin.Engine.UI.Events;

/// <summary>A navigation move: the raw vector and the direction it was read as.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem) { }

    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
