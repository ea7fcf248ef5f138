namespace Velkin.Game.Road;

/// <summary>What a broken prop falls apart into: the pool keeps sets of pieces of each kind.</summary>
public enum DebrisKind
{
    None = 0,
    /// <summary>The boards and corner posts of a crate.</summary>
    Planks = 1,
    /// <summary>The curved staves and a hoop of a barrel.</summary>
    Staves = 2,
    /// <summary>Posts and broken rails of a fence.</summary>
    Rails = 3,
    /// <summary>Trunk logs and leafy branches of a tree.</summary>
    Logs = 4,
    /// <summary>Traffic cones knocked flying.</summary>
    Cones = 5,
}
