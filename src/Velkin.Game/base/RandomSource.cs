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

    /// <summary>An integer in [min, max), min when the range is empty.</summary>
    public int Range(int min, int max) => Next(min, max);

    /// <summary>A float in [0, 1).</summary>
    public float value => (float)random.NextDouble();

    public Vector2 insideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.Tau), radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = Range(0f, MathF.Tau), u3 = Range(0f, MathF.Tau);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}
