namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>How a condition's measured value is held against its goal.</summary>
    public enum Comparison
    {
        Equal = 0,
        NotEqual = 1,
        Greater = 2,
        GreaterEqual = 3,
        Less = 4,
        LessEqual = 5,
    }
}
