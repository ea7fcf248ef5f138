namespace Velkin.Game.Run.Vehicles;

public partial class Vehicle : Behaviour
{
    /// <summary>The special ability a vehicle brings to a run.</summary>
    public enum Ability
    {
        None = -2,
        Money = -1,
        Missiles = 0,
        Shield = 1,
        Armor = 2,
        LMG = 3,
        Hourglass = 4,
    }
}
