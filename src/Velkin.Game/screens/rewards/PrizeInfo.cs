namespace Velkin.Game.Screens.Rewards;

/// <summary>One prize of the stage: a catalogue index, whether it is a vehicle, and its drawn parts in its crate.</summary>
public sealed class PrizeInfo
{
    public int index = -1;
    public bool isCar;
    public readonly List<MeshRenderer> meshes = new();

    public PrizeInfo() { }

    public PrizeInfo(int index, bool isCar)
    {
        this.index = index;
        this.isCar = isCar;
    }
}
