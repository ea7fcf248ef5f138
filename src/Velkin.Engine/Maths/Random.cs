/*
 * Draws all its numbers from one static four-word state that Next advances, so each draw changes
 * what later callers get. To repeat a run, call InitState or restore state first and then keep the
 * same order and number of draws. The vector properties are built on Range and may use a varying
 * number of draws.
 */
namespace Velkin.Engine.Maths;

/// <summary>
/// The engine's shared random source (xorshift128), seedable so identical runs draw identical numbers.
/// Range(int, int) excludes the maximum; Range(float, float) includes both ends.
/// </summary>
public static class Random
{
    private static uint s0, s1, s2, s3;

    /// <summary>
    /// Until InitState is called, the sequence depends on the system tick count and differs between
    /// runs.
    /// </summary>
    static Random() => InitState(Environment.TickCount);

    public static void InitState(int seed)
    {
        uint s = (uint)seed;
        s0 = s;
        // The + 1 keeps the state from being all zeros, which xorshift could never leave: seed 0
        // gives s1 = 1.
        s1 = s0 * 1812433253u + 1u;
        s2 = s1 * 1812433253u + 1u;
        s3 = s2 * 1812433253u + 1u;
    }

    /// <summary>The generator's whole state, so a caller can save and restore a sequence.</summary>
    public static (uint, uint, uint, uint) state
    {
        get => (s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = value;
    }

    private static uint Next()
    {
        uint t = s0 ^ (s0 << 11);
        s0 = s1; s1 = s2; s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }

    /// <summary>A float in 0..1 inclusive.</summary>
    public static float value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>
    /// Both ends can occur because value reaches exactly 0 and 1.
    /// </summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    public static int Range(int min, int max)
    {
        // An empty or reversed range returns min without drawing, so the sequence does not
        // advance. Otherwise Range(3, 7) adds a remainder of 0..3, giving 3..6.
        if (max <= min) return min;
        return min + (int)(Next() % (uint)(max - min));
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            // Points in the cube's corners are thrown away so that the rest fill the ball evenly;
            // each try costs three draws.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                // Retries very near the centre, where dividing by the length would be unreliable.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion rotation => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)) + new Quaternion(0, 0, 0, 1e-6f));
}
