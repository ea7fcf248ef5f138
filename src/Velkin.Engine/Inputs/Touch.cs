namespace Velkin.Engine.Inputs;

/// <summary>One finger on the screen this frame. Positions are pixels with y up from the bottom of the screen.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }

    /// <summary>Movement since the previous frame; zero in the frame the finger went down.</summary>
    public Vector2 deltaPosition { get; set; }

    /// <summary>Seconds since the previous frame's reading of this finger.</summary>
    public float deltaTime { get; set; }

    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public float pressure { get; set; }
}
