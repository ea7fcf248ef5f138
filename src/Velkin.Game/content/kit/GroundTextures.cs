namespace Velkin.Game.Content.Kit;

/// <summary>
/// The ground textures of the environment terrains: small tiling pictures of sand, earth, rock, grass, meadow, dirt and
/// snow, each made once from noise that repeats across the picture's edges, so a tiled ground shows no seams.
/// </summary>
internal static class GroundTextures
{
    private const int Size = 64;

    private static readonly Dictionary<string, Texture2D> Made = new();

    public static Texture2D sand => Get("Sand", new Color(0.88f, 0.76f, 0.54f), new Color(0.76f, 0.61f, 0.41f), 8, new Color(0.96f, 0.88f, 0.70f), 0.05f);
    public static Texture2D crackedEarth => Get("CrackedEarth", new Color(0.78f, 0.58f, 0.40f), new Color(0.66f, 0.46f, 0.30f), 6, new Color(0.44f, 0.28f, 0.18f), 0f, cracks: true);
    public static Texture2D redRock => Get("RedRock", new Color(0.74f, 0.46f, 0.32f), new Color(0.52f, 0.30f, 0.22f), 4, new Color(0.84f, 0.60f, 0.44f), 0.04f);
    public static Texture2D grass => Get("Grass", new Color(0.46f, 0.64f, 0.26f), new Color(0.30f, 0.48f, 0.18f), 8, new Color(0.22f, 0.38f, 0.12f), 0.12f);
    public static Texture2D meadow => Get("Meadow", new Color(0.54f, 0.70f, 0.30f), new Color(0.40f, 0.56f, 0.22f), 6, new Color(0.98f, 0.92f, 0.48f), 0.05f);
    public static Texture2D dirt => Get("Dirt", new Color(0.56f, 0.42f, 0.28f), new Color(0.40f, 0.29f, 0.19f), 8, new Color(0.30f, 0.22f, 0.15f), 0.08f);
    public static Texture2D stone => Get("Stone", new Color(0.62f, 0.60f, 0.58f), new Color(0.42f, 0.41f, 0.42f), 4, new Color(0.72f, 0.71f, 0.70f), 0.04f);
    public static Texture2D snow => Get("Snow", new Color(0.97f, 0.98f, 1f), new Color(0.84f, 0.88f, 0.96f), 6, Color.white, 0.06f);
    public static Texture2D snowCrust => Get("SnowCrust", new Color(0.86f, 0.90f, 0.98f), new Color(0.70f, 0.77f, 0.90f), 8, new Color(0.96f, 0.98f, 1f), 0.08f);

    private static Texture2D Get(string name, Color light, Color dark, int cells, Color speck, float specks, bool cracks = false)
    {
        if (Made.TryGetValue(name, out var made) && made) return made;
        var pixels = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float n = 0.65f * Noise(x, y, cells, 1) + 0.35f * Noise(x, y, cells * 2, 2);
                var c = Color.Lerp(dark, light, n);
                // Cracks run where the coarse noise crosses its middle; specks are single grains of the speck colour.
                if (cracks && MathF.Abs(Noise(x, y, cells, 3) - 0.5f) < 0.04f) c = speck;
                else if (Hash(x, y, 4) < specks) c = Color.Lerp(c, speck, 0.7f);
                pixels[y * Size + x] = c;
            }
        var texture = new Texture2D(Size, Size) { name = "Ground_" + name };
        texture.SetPixels32(pixels);
        texture.Apply();
        Made[name] = texture;
        return texture;
    }

    // Value noise on a lattice of cells a side that wraps at the picture's edges, smoothly blended, 0 to 1.
    private static float Noise(int x, int y, int cells, int seed)
    {
        float fx = x * cells / (float)Size, fy = y * cells / (float)Size;
        int ix = (int)fx, iy = (int)fy;
        float u = Smooth(fx - ix), v = Smooth(fy - iy);
        float a = Hash(ix % cells, iy % cells, seed), b = Hash((ix + 1) % cells, iy % cells, seed);
        float c = Hash(ix % cells, (iy + 1) % cells, seed), d = Hash((ix + 1) % cells, (iy + 1) % cells, seed);
        return (a * (1f - u) + b * u) * (1f - v) + (c * (1f - u) + d * u) * v;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A fixed value 0 to 1 for a point and a seed: what the ground content is made from is the same in every session.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263 + seed * 1442695041));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
