namespace Velkin.Engine.Maths;

/// <summary>Xorshift32: small, fast and the same on every platform, so seeded effects repeat exactly.</summary>
internal static class Xorshift
{
    public static uint Step(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A value in [0, 1) from the top 24 bits.</summary>
    public static float Unit(ref uint state) => (Step(ref state) >> 8) * (1f / 16777216f);
}
