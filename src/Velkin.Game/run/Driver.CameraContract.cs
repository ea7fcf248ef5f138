using Velkin.Game.Road;

namespace Velkin.Game.Run;

/// <summary>What the run cameras and the intro cutscene need of the ragdoll driver.</summary>
public partial class Driver
{
    public const string HeadPath = "Pelvis/MiddleSpine/Head";

    /// <summary>The head's renderer: hidden in the cockpit view, filmed by the crash camera.</summary>
    public MeshRenderer? driversHead;

    /// <summary>The crash effect carried, if any.</summary>
    public CrashEffect.Effect crashEffect = CrashEffect.Effect.None;

    /// <summary>Entered a cliff zone.</summary>
    public bool cliffed;

    /// <summary>The dizzy stars are out: the run is ending.</summary>
    public bool starsCreated;

    /// <summary>The rider's animator.</summary>
    public Animator? myAnimator;
}
