namespace Velkin.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal = 0,

    /// <summary>Scaled frame time; kept for callers that ask for the physics mode.</summary>
    AnimatePhysics = 1,

    /// <summary>Real frame time, so the animator runs while the time scale is 0.</summary>
    UnscaledTime = 2,
}
