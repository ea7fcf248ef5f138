using System.Runtime.CompilerServices;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content;

/// <summary>
/// The themes' sky pictures, painted in code and stored as JPEG like shipped photographs: six 1024-pixel
/// faces per theme (+x, −x, +y, −y, +z, −z), with a graded sky, a sun, soft clouds and far hills on the
/// horizon that fade into the theme's fog.
/// </summary>
internal static class SkyFaces
{
    public const int FaceSize = 1024;

    private sealed record Palette(Color zenith, Color horizon, Color below, Color hills, Color sun, Color cloud, float cloudCover, bool stars);

    private static readonly Palette[] Palettes =
    [
        new(new Color(0.30f, 0.55f, 0.92f), new Color(0.90f, 0.82f, 0.70f), new Color(0.86f, 0.74f, 0.58f), new Color(0.72f, 0.52f, 0.42f), new Color(1f, 0.97f, 0.85f), new Color(1f, 0.97f, 0.94f), 0.25f, false),
        new(new Color(0.26f, 0.50f, 0.90f), new Color(0.74f, 0.85f, 0.92f), new Color(0.62f, 0.74f, 0.64f), new Color(0.36f, 0.50f, 0.42f), new Color(1f, 0.98f, 0.90f), new Color(1f, 1f, 1f), 0.5f, false),
        new(new Color(0.44f, 0.60f, 0.86f), new Color(0.86f, 0.90f, 0.96f), new Color(0.82f, 0.87f, 0.93f), new Color(0.62f, 0.68f, 0.80f), new Color(1f, 1f, 0.96f), new Color(0.95f, 0.96f, 1f), 0.65f, false),
        new(new Color(0.10f, 0.12f, 0.32f), new Color(0.78f, 0.60f, 0.72f), new Color(0.62f, 0.66f, 0.82f), new Color(0.30f, 0.32f, 0.50f), new Color(1f, 0.80f, 0.60f), new Color(0.80f, 0.72f, 0.86f), 0.35f, true),
    ];

    /// <summary>Manifest rows: every face of every theme as a JPEG binary under the resource root.</summary>
    public static IEnumerable<ContentEntry> entries => Entries();

    // An iterator, where the query over the themes and faces compiled about 15 methods at the manifest's registering.
    private static IEnumerable<ContentEntry> Entries()
    {
        for (int t = 0; t < ThemeSetAsset.AssetNames.Length; t++)
            for (int f = 0; f < 6; f++)
            {
                int theme = t, face = f;
                string path = ContentPaths.SkyFace(ThemeSetAsset.AssetNames[theme], face);
                yield return ContentEntry.Asset(path, () => new TextAsset(path, Jpeg(theme, face)), underRoot: true);
            }
    }

    // Painting and encoding a face takes tens of milliseconds, and a theme's first sky took them all in one frame
    // of the run's launch. From the splash on, a worker makes the first theme's faces, and from the title on the
    // others', once for the process; a load that comes first waits only for what is still being made. A face made
    // once is kept in the cache folder, so a later start reads it instead of painting. The pictures are the same
    // bytes either way.
    private static readonly Task<byte[]>?[] Made = new Task<byte[]>?[ThemeSetAsset.AssetNames.Length * 6];
    private static readonly object MadeGate = new();
    private static Task lastQueued = Task.CompletedTask;
    private static Vector3[]? suns;

    // The faces made stay for the process: they depend on nothing a reset changes.
    static SkyFaces() => ProcessState.Register(typeof(SkyFaces), () =>
    {
        lock (MadeGate) lastQueued = Task.CompletedTask;
        suns = null;
    });

    /// <summary>
    /// Starts making <paramref name="first"/>'s faces on a worker, one core, well within the splash; spread over every core
    /// they cost more processor time in the pool's waiting than they saved. Faces already made or being made are left.
    /// </summary>
    public static void StartMaking(int first)
    {
        // The sun's direction comes from the theme data, which is made on the main thread.
        suns ??= SunDirections();
        Queue([first]);
    }

    /// <summary>Starts making every other theme's faces after the first's, one at a time on one core, so the frames drawn meanwhile keep the rest.</summary>
    public static void StartMakingRest()
    {
        suns ??= SunDirections();
        Queue(Enumerable.Range(0, suns.Length));
    }

    // A plain loop: the query over the themes compiled about ten methods over vectors on the splash.
    private static Vector3[] SunDirections()
    {
        var directions = new Vector3[ThemeSetAsset.AssetNames.Length];
        for (int theme = 0; theme < directions.Length; theme++) directions[theme] = SunDirection(theme);
        return directions;
    }

    private static void Queue(IEnumerable<int> themes)
    {
        var sunOf = suns!;
        lock (MadeGate)
        {
            foreach (int theme in themes)
                for (int face = 0; face < 6; face++)
                {
                    int t = theme, f = face;
                    if (t < 0 || t >= sunOf.Length || Made[t * 6 + f] is not null) continue;
                    var task = lastQueued.ContinueWith(_ => Make(t, f, sunOf[t]), TaskScheduler.Default);
                    Made[t * 6 + f] = task;
                    lastQueued = task;
                }
        }
    }

    /// <summary>A face's JPEG: the one made or being made on a worker, else painted now and kept for the process as a worker's would be.</summary>
    public static byte[] Jpeg(int theme, int face)
    {
        Task<byte[]>? made;
        lock (MadeGate) made = Made[theme * 6 + face];
        if (made is not null) return made.GetAwaiter().GetResult();
        // Painted here when no splash started the workers (a scene loaded straight away): every later load of the
        // process would paint the same bytes again.
        var jpeg = Encode(Paint(theme, face, FaceSize), FaceSize);
        lock (MadeGate) made = Made[theme * 6 + face] ??= Task.FromResult(jpeg);
        return made.GetAwaiter().GetResult();
    }

    /// <summary>One face's JPEG: from the cache folder when a start before kept it there, else painted and kept.</summary>
    internal static byte[] Make(int theme, int face) => Make(theme, face, SunDirection(theme));

    private static byte[] Make(int theme, int face, Vector3 sun) =>
        Cached(theme, face) ?? Store(theme, face, Encode(Paint(theme, face, FaceSize, sun), FaceSize));

    internal const string CacheName = "sky";

    internal static string CacheFile(int theme, int face) => Path.Combine(BuildCache.Folder(CacheName), FileName(theme, face));

    private static string FileName(int theme, int face) => $"{ThemeSetAsset.AssetNames[theme]}-{face}.jpg";

    // Kept per build, so a changed painter never serves an old picture; a damaged or foreign file fails its seal and
    // the face is painted again.
    private static byte[]? Cached(int theme, int face) =>
        BuildCache.Read(BuildCache.Folder(CacheName), FileName(theme, face)) is { } stored && PayloadSeal.Open(stored, out int length) == PayloadSeal.Kind.Sealed ? stored[..length] : null;

    private static byte[] Store(int theme, int face, byte[] jpeg)
    {
        BuildCache.Store(BuildCache.Folder(CacheName), FileName(theme, face), PayloadSeal.Seal(jpeg));
        return jpeg;
    }

    /// <summary>One face's pixels as the engine's JPEG at quality 88 (rows bottom first, alpha dropped), without a texture, so a worker can make it.</summary>
    internal static byte[] Encode(Color32[] pixels, int size)
    {
        var rgb = new byte[size * size * 3];
        for (int y = 0; y < size; y++)
        {
            int src = (size - 1 - y) * size, dst = y * size * 3;
            for (int x = 0; x < size; x++, dst += 3)
            {
                var c = pixels[src + x];
                rgb[dst] = c.r;
                rgb[dst + 1] = c.g;
                rgb[dst + 2] = c.b;
            }
        }
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, JpegQuality);
        return stream.ToArray();
    }

    private const int JpegQuality = 88;

    private static Vector3 SunDirection(int theme)
    {
        var set = ThemeSetAsset.Build().data[theme];
        var sunDir = -Vector3.Transform(-Vector3.UnitZ, Quaternion.Euler(set.lightRotation));
        return Vector3.Normalize(sunDir.Y < 0.15f ? new Vector3(sunDir.X, 0.25f, sunDir.Z) : sunDir);
    }

    /// <summary>One face's pixels, bottom row first.</summary>
    public static Color32[] Paint(int theme, int face, int size) => Paint(theme, face, size, SunDirection(theme));

    // The colours as vectors: the painting runs compiled ahead at a cold start, where the runtime's vector maths is
    // inlined and the engine's colour operators are calls.
    private readonly record struct Inks(Vector3 zenith, Vector3 horizon, Vector3 below, Vector3 hills, Vector3 hillsHazed, Vector3 sun, Vector3 cloud, float cloudCover, bool stars)
    {
        public static Inks Of(Palette p) => new(Rgb(p.zenith), Rgb(p.horizon), Rgb(p.below), Rgb(p.hills), Rgb(Color.Lerp(p.hills, p.horizon, 0.45f)), Rgb(p.sun), Rgb(p.cloud), p.cloudCover, p.stars);

        private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color32[] Paint(int theme, int face, int size, Vector3 sunDir)
    {
        // The painting's methods are compiled fully optimised at their first call, not ahead: code compiled ahead
        // keeps the runtime's vectors and statics behind calls, which took twice as long over a face, and a method
        // called once a face never tiers up.
        var inks = Inks.Of(Palettes[theme]);
        var pixels = new Color32[size * size];
        // The clouds' noise changes over many pixels, so it is worked out on every fourth row and column and blended
        // between (a sixteenth of the noise, which was most of a face's cost); the cover's edge is taken per pixel.
        int grid = (size + NoiseStep - 1) / NoiseStep + 1;
        var noise = new float[grid * grid];
        for (int j = 0; j < grid; j++)
            for (int i = 0; i < grid; i++)
                noise[j * grid + i] = CloudNoise(FaceDirection(face, Math.Min(NoiseStep * i, size - 1), Math.Min(NoiseStep * j, size - 1), size), theme);
        // On a side face a column looks along one azimuth, so the far hills' ridge is worked out once a column; the
        // faces above and below show no hills (the one below is all ground, the one above all sky).
        bool side = face is 0 or 1 or 4 or 5;
        var ridges = new float[size];
        for (int x = 0; x < size && side; x++)
        {
            var d = FaceDirection(face, x, size / 2, size);
            ridges[x] = Ridge(MathF.Atan2(d.X, d.Z), theme);
        }
        const float step = 1f / NoiseStep;
        for (int y = 0; y < size; y++)
        {
            int j = y / NoiseStep;
            float fy = (y % NoiseStep) * step;
            for (int x = 0; x < size; x++)
            {
                var d = FaceDirection(face, x, y, size);
                int at = j * grid + x / NoiseStep;
                float fx = (x % NoiseStep) * step;
                float top = noise[at] + (noise[at + 1] - noise[at]) * fx;
                float bottom = noise[at + grid] + (noise[at + grid + 1] - noise[at + grid]) * fx;
                                pixels[y * size + x] = Byte(Shade(inks, d, sunDir, theme, top + (bottom - top) * fy, ridges[x]));
            }
        }
        return pixels;
    }

    private const int NoiseStep = 4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 FaceDirection(int face, int x, int y, int size)
    {
        var d = Direction(face, 2f * (x + 0.5f) / size - 1f, 2f * (y + 0.5f) / size - 1f);
        float inverse = 1f / MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return new Vector3(d.X * inverse, d.Y * inverse, d.Z * inverse);
    }

    // Here and not the runtime's lerp, which code compiled ahead calls instead of inlining.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Mix(Vector3 a, Vector3 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    // The cube map's direction for face coordinates u (right) and v (up), faces in the order +x, −x, +y, −y, +z, −z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Direction(int face, float u, float v) => face switch
    {
        0 => new Vector3(1f, v, -u),
        1 => new Vector3(-1f, v, u),
        2 => new Vector3(u, 1f, -v),
        3 => new Vector3(u, -1f, v),
        4 => new Vector3(u, v, 1f),
        _ => new Vector3(-u, v, -1f),
    };

    // Clouds on a plane above: the noise at the point where direction d meets it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float CloudNoise(Vector3 d, int theme)
    {
        float k = 1f / Math.Max(d.Y, 0.04f);
        return Fbm(d.X * k * 1.3f + theme * 3.1f, d.Z * k * 1.3f);
    }

    // Far hills: a ridge line of a few sines along the azimuth, lower and paler behind.
    private static float Ridge(float azimuth, int theme) =>
        0.035f + 0.03f * Fbm(azimuth * 3f + theme * 7f, 0.5f) + 0.02f * MathF.Sin(azimuth * 2f + theme);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Shade(in Inks p, Vector3 d, Vector3 sun, int theme, float cloudNoise, float ridge)
    {
        float e = d.Y;
        if (e < 0f) return Mix(p.hills, p.below, Clamp01(-e * 3f));
        if (e < ridge)
        {
            float haze = e / ridge;
            return Mix(p.hills, p.hillsHazed, haze * haze);
        }
        var c = Mix(p.horizon, p.zenith, Gradient(e));
        // The sun's glow is under half a step of a byte wherever s < SunReach (0.25 · 0.8²⁴ < 0.5 / 255), most of the sky.
        float s = d.X * sun.X + d.Y * sun.Y + d.Z * sun.Z;
        if (s > SunReach) c = Mix(c, c + p.sun, MathF.Pow(s, 600f) * 3f + MathF.Pow(s, 24f) * 0.25f);
        if (p.stars && e > 0.15f)
        {
            float h = Hash(MathF.Floor(d.X * 300f), MathF.Floor(d.Y * 300f) + MathF.Floor(d.Z * 300f) * 17f);
            if (h > 0.996f) c = Mix(c, Vector3.One, Clamp01((h - 0.996f) * 250f * Clamp01(e * 2f)));
        }
        // The clouds thin toward the horizon.
        float cover = Clamp01((cloudNoise - (1f - p.cloudCover)) * 3f) * Clamp01(e * 6f);
        return Mix(c, p.cloud, cover * 0.85f);
    }

    // The sky's grade from horizon to zenith, e^0.55, from a table: the power was a fifth of a pixel's cost.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Gradient(float e)
    {
        float at = Clamp01(e) * (GradeSteps - 1);
        int i = (int)at;
        if (i > GradeSteps - 2) i = GradeSteps - 2;
        return Grade[i] + (Grade[i + 1] - Grade[i]) * (at - i);
    }

    private const int GradeSteps = 2049;

    private static readonly float[] Grade = GradeCurve();

    private static float[] GradeCurve()
    {
        var grade = new float[GradeSteps];
        for (int i = 0; i < grade.Length; i++) grade[i] = MathF.Pow(i / (GradeSteps - 1f), 0.55f);
        return grade;
    }

    // Here and not the runtime's, which code compiled ahead calls instead of inlining (as its lerp and clamp).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Floor(float v)
    {
        float whole = (int)v;
        return whole > v ? whole - 1f : whole;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Byte(Vector3 c) => new(Channel(c.X), Channel(c.Y), Channel(c.Z), 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Channel(float v)
    {
        float scaled = MathF.Round(v * 255f);
        return (byte)(scaled < 0f ? 0f : scaled > 255f ? 255f : scaled);
    }

    private const float SunReach = 0.8f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(float x, float y)
    {
        float sum = 0f, amp = 0.5f;
        for (int i = 0; i < 4; i++)
        {
            sum += amp * Noise(x, y);
            x = x * 2.03f + 1.7f;
            y = y * 2.03f + 9.2f;
            amp *= 0.5f;
        }
        return sum / 0.9375f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Noise(float x, float y)
    {
        float ix = Floor(x), iy = Floor(y), fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1f, iy), c = Hash(ix, iy + 1f), d = Hash(ix + 1f, iy + 1f);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    // A value in [0, 1) for a lattice point from integer mixing; the sine hash before it cost several times as much.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hash(float x, float y)
    {
        uint h = unchecked((uint)(int)x * 0x8DA6B343u ^ (uint)(int)y * 0xD8163841u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }
}
