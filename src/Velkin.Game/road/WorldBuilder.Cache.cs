using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road.Bake;
using Velkin.Game.Road.Themes;

namespace Velkin.Game.Road;

/// <summary>The per-theme bake cache files: "&lt;theme asset&gt;.vfm" in the versioned "lightbake" folder.</summary>
public partial class WorldBuilder
{
    public const int MaxCacheEntries = 1024;
    public const int LowMemoryLimit = 512;
    public const string CacheFileExtension = ".vfm";

    /// <summary>
    /// Writes the current theme's table, then a digest over it: nothing when the format cannot hold it (the next
    /// start bakes again). Entries without meshes are left out; a section with nothing to bake has nothing to keep.
    /// </summary>
    public static void SaveSectionMeshes(Stream output)
    {
        var table = CurrentSectionTable();
        if (!Storable(table)) return;
        PayloadSeal.Write(output, body =>
        {
            using var writer = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true);
            writer.Write(table.Count(e => e.Value is { Length: > 0 }));
            foreach (var (key, meshes) in table)
            {
                if (meshes is not { Length: > 0 }) continue;
                writer.Write(key);
                writer.Write((byte)meshes.Length);
                foreach (var mesh in meshes) VertexFilteredMeshInfo.FromMesh(mesh).Write(writer);
            }
        });
    }

    /// <summary>
    /// Whether the format can hold the table: 1 to 1024 entries with meshes, at most 255 meshes each, every mesh
    /// with indices and below 65,536 vertices. A table it cannot hold is not stored at all rather than written
    /// into a file no reader accepts.
    /// </summary>
    public static bool Storable(Dictionary<string, Mesh[]?> table)
    {
        int entries = 0;
        foreach (var meshes in table.Values)
        {
            if (meshes is not { Length: > 0 }) continue;
            entries++;
            if (meshes.Length > byte.MaxValue) return false;
            foreach (var mesh in meshes)
                if (mesh is null || !VertexFilteredMeshInfo.FromMesh(mesh).storable) return false;
        }
        return entries is >= 1 and <= MaxCacheEntries;
    }

    /// <summary>
    /// Reads a whole cache file into theme <see cref="bakedSectionTheme"/>'s table; all or nothing. The digest must
    /// match and every record must be sound (<see cref="VertexFilteredMeshInfo.Read"/>) before any mesh is made; a
    /// file written before the digest is refused, so the theme is baked and stored again.
    /// </summary>
    public static bool LoadSectionMeshes(Stream input)
    {
        var read = new List<(string key, VertexFilteredMeshInfo[] records)>();
        try
        {
            if (PayloadSeal.Open(input, out byte[] payload) != PayloadSeal.Kind.Sealed) return false;
            using var body = new MemoryStream(payload, writable: false);
            using var reader = new BinaryReader(body, System.Text.Encoding.UTF8, leaveOpen: true);
            int count = reader.ReadInt32();
            if (count is < 1 or > MaxCacheEntries) return false;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (int e = 0; e < count; e++)
            {
                string key = reader.ReadString();
                int n = reader.ReadByte();
                // An entry of no meshes would make its section draw nothing for good.
                if (n == 0 || !keys.Add(key)) return false;
                var records = new VertexFilteredMeshInfo[n];
                for (int m = 0; m < n; m++)
                {
                    records[m] = new VertexFilteredMeshInfo();
                    if (!records[m].Read(reader) || !records[m].sound) return false;
                }
                read.Add((key, records));
            }
            if (body.Position != body.Length) return false;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or System.Text.DecoderFallbackException or ArgumentException or OverflowException or OutOfMemoryException or FormatException)
        {
            return false;
        }
        if (bakedSectionTheme < 0 || bakedSectionMeshes is null || bakedSectionTheme >= bakedSectionMeshes.Length) return false;

        var made = new List<(string key, Mesh[] meshes)>();
        bool ok = false;
        try
        {
            foreach (var (key, records) in read)
            {
                var meshes = new Mesh[records.Length];
                made.Add((key, meshes));
                for (int m = 0; m < records.Length; m++) meshes[m] = records[m].ToMesh();
            }
            ok = true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
        finally
        {
            if (!ok)
                foreach (var (_, meshes) in made)
                    foreach (var mesh in meshes)
                        if (mesh is not null) DestroyImmediate(mesh);
        }
        var table = bakedSectionMeshes[bakedSectionTheme] ??= new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
        foreach (var (key, meshes) in made) table[key] = meshes;
        return true;
    }

    /// <summary>
    /// Set when a section of the current theme baked meshes its table did not hold (or held refused), so the
    /// theme's file is written again once the pool has baked.
    /// </summary>
    internal static bool bakeTableChanged;

    // A theme without an asset name still gets a file of its own.
    private static string CacheFileName(int theme) =>
        (ThemeInfoSet.instance is { } set && theme < set.data.Length && set.data[theme].name.Length > 0 ? set.data[theme].name : "Theme" + theme) + CacheFileExtension;

    // Set-up steps of the tables: every theme's file with memory to spare, else the current theme's only.
    private static void LoadBakeTables()
    {
        if (bakedSectionMeshes is null)
        {
            bakedSectionMeshes = new Dictionary<string, Mesh[]?>?[themeCount];
            if (SystemInfo.systemMemorySize > LowMemoryLimit)
                for (int theme = 0; theme < themeCount; theme++)
                {
                    bakedSectionMeshes[theme] = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
                    LoadCacheFile(theme);
                }
        }
        if (bakedSectionMeshes[currentTheme] is null)
        {
            bakedSectionMeshes[currentTheme] = new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
            LoadCacheFile(currentTheme);
        }
    }

    private static void LoadCacheFile(int theme)
    {
        bakedSectionTheme = theme;
        cache?.Load(CacheFileName(theme), LoadSectionMeshes);
        bakedSectionTheme = -1;
    }

    private static void StoreCacheFile() => cache?.Store(CacheFileName(currentTheme), SaveSectionMeshes);
}
