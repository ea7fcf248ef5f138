namespace Velkin.Game.Base;

/// <summary>
/// A seedable generator whose sequence a seed fixes exactly, so a replay or a ghost race that feeds the same
/// seed through the same draws meets the same road. Integers in [a, b), in [0, b), non-negative ones
/// (0 to 2^31 - 2), and fractions in [0, 1) in double precision.
/// </summary>
public sealed class RandomSource
{
    private readonly System.Random random;

    public RandomSource(int seed)
    {
        this.seed = seed;
        random = new System.Random(seed);
    }

    /// <summary>The seed the sequence started from, for recording.</summary>
    public int seed { get; }

    public int Next() => random.Next();

    public int Next(int max) => max <= 0 ? 0 : random.Next(max);

    public int Next(int min, int max) => max <= min ? min : random.Next(min, max);

    public double NextDouble() => random.NextDouble();

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * (float)random.NextDouble();
}
