using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

/// <summary>A tween that records every curve output it is given.</summary>
public sealed class TweenProbe : BaseTween
{
    public readonly List<float> applied = new();

    public float last => applied[^1];

    protected override void Apply(float value) => applied.Add(value);
}
