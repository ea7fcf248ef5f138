/*
 * Orders the levels from worst to best, so they can be compared and decremented.
 */
namespace Velkin.Game.App;

public partial class QualityManager
{
    public enum Level
    {
        Poor = 0,
        Low = 1,
        Medium = 2,
        High = 3,
        Ultra = 4,
        Invalid = 5,
    }
}
