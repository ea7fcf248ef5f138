namespace Velkin.Game.Road.Grammar;

/// <summary>The condition of one production: state bits that must all be set, and bits of which none may be.</summary>
public readonly record struct ProductionLogic(int requirements, int exclusions)
{
    public bool Holds(int state) => (requirements & ~state) == 0 && (state & exclusions) == 0;
}
