namespace Velkin.Game.Run;

/// <summary>What the effects and trails need of the ragdoll driver.</summary>
public partial class Driver
{
    public enum FaceExpression
    {
        None = 0,
        Happy = 1,
        Shock = 2,
        Wince = 3,
        Relief = 4,
    }

    /// <summary>Raised when the ejected torso is found at rest; listeners that hold the end of the run stay subscribed until done.</summary>
    public static Action? OnBecameRested;

    /// <summary>The pelvis body.</summary>
    public Rigidbody? pelvis;

    /// <summary>The torso was found at rest in this frame.</summary>
    public bool rested;

    public FaceExpression currentExpresion = FaceExpression.Happy;

    public void ChangeExpression(FaceExpression expression) => currentExpresion = expression;
}
