namespace Velkin.Game.Run.Traffic;

/// <summary>
/// The explosive part a traffic car may carry. The roadside's explosion trigger implements it, so the car sets
/// it off on its crash without reaching up to the roadside.
/// </summary>
public interface IExplosive
{
    void Explode();
}
