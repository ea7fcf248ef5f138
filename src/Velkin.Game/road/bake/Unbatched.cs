namespace Velkin.Game.Road.Bake;

/// <summary>Keeps a prop's renderers out of its section's merged mesh: the prop moves, hides or breaks on its own.</summary>
public class Unbatched : Behaviour
{
}
