namespace Velkin.Game.Progression;

/// <summary>A season defined as a resource asset; a derived asset type builds its season from its own data.</summary>
public class SeasonsObjectBase
{
    public SeasonsBase.Season? season { get; protected set; }

    public virtual void BuildSeason() => season = null;
}
