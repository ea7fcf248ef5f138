namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    /// <summary>How an achievement set comes back once its record is dropped.</summary>
    public enum Recurs
    {
        Never = 0,
        OnCompletion = 1,
        Once = 2,
        Daily = 3,
        Weekly = 4,
        Monthly = 5,
        Manually = 6,
    }
}
