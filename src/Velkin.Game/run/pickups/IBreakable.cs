namespace Velkin.Game.Run.Pickups;

/// <summary>
/// A prop that weapons break or shoot. The roadside's destructible props implement it, so blasts, missiles and
/// guns reach them without reaching up to the roadside.
/// </summary>
public interface IBreakable
{
    /// <summary>Breaks the prop; <paramref name="blasted"/> when a blast did it.</summary>
    void Destruct(Collider? other, bool blasted);

    /// <summary>Knocks the prop's pieces along a shot.</summary>
    void Shot(Vector3 fromDirection, float force);
}
