/*
 * Numbers the chest stages; saves store these numbers and loading range-checks them.
 */
namespace Velkin.Game.Progression;

public sealed partial class RewardChest
{
    public enum Status
    {
        New = 0,
        PreCountdown = 1,
        CountingDown = 2,
        ReadyToOpen = 3,
    }
}
