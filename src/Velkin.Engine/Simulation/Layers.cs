namespace Velkin.Engine.Simulation;

/// <summary>
/// The 32 layer names and the layer collision matrix. The matrix is read by the broad-phase filter;
/// each row is a single 32-bit word, so a reader on another thread never sees a torn value.
/// </summary>
internal static class Layers
{
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];
    private static readonly uint[] Matrix = new uint[Count];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Fill(Names, "");
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Array.Fill(Matrix, uint.MaxValue);
    }

    public static string GetName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"LayerMask.SetLayerName: layer must be 0..31, got {layer}");
        Names[layer] = name ?? "";
    }

    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>The layers that layer <paramref name="a"/> collides with, as a mask.</summary>
    public static int Row(int a) => unchecked((int)Matrix[a]);

    public static bool Collide(int a, int b) => (Matrix[a] & (1u << b)) != 0;

    public static void SetCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            Matrix[a] |= 1u << b;
            Matrix[b] |= 1u << a;
        }
        else
        {
            Matrix[a] &= ~(1u << b);
            Matrix[b] &= ~(1u << a);
        }
    }
}
