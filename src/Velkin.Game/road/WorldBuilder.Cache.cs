using Velkin.Game.Base;

namespace Velkin.Game.Road;

/// <summary>The per-theme bake cache files: "&lt;theme asset&gt;.vfm" in the versioned "lightbake" folder.</summary>
public partial class WorldBuilder
{
    public const int MaxCacheEntries = 1024;
    public const int LowMemoryLimit = 512;
    public const string CacheFileExtension = ".vfm";

    /// <summary>Writes the current theme's table; nothing when the format cannot hold it (the next start bakes again).</summary>
    public static void SaveSectionMeshes(Stream output)
    {
        var table = CurrentSectionTable();
        if (!Storable(table)) return;
        using var writer = new BinaryWriter(output, System.Text.Encoding.UTF8, leaveOpen: true);
        writer.Write(table.Count);
        foreach (var (key, meshes) in table)
        {
            writer.Write(key);
            writer.Write((byte)(meshes?.Length ?? 0));
            foreach (var mesh in meshes ?? []) VertexFilteredMeshInfo.FromMesh(mesh).Write(writer);
        }
    }

    /// <summary>
    /// Whether the format can hold the table: 1 to 1024 entries, at most 255 meshes each, every mesh with
    /// indices and below 65,536 vertices. A table it cannot hold is not stored at all rather than written
    /// into a file no reader accepts.
    /// </summary>
    public static bool Storable(Dictionary<string, Mesh[]?> table)
    {
        if (table.Count is < 1 or > MaxCacheEntries) return false;
        foreach (var meshes in table.Values)
        {
            if (meshes is null) continue;
            if (meshes.Length > byte.MaxValue) return false;
            foreach (var mesh in meshes)
                if (mesh is null || !VertexFilteredMeshInfo.FromMesh(mesh).storable) return false;
        }
        return true;
    }

    /// <summary>Reads a whole cache file into theme <see cref="bakedSectionTheme"/>'s table; all or nothing.</summary>
    public static bool LoadSectionMeshes(Stream input)
    {
        var read = new List<(string key, Mesh[] meshes)>();
        bool ok = false;
        try
        {
            using var reader = new BinaryReader(input, System.Text.Encoding.UTF8, leaveOpen: true);
            int count = reader.ReadInt32();
            if (count is < 1 or > MaxCacheEntries) return false;
            var record = new VertexFilteredMeshInfo();
            for (int e = 0; e < count; e++)
            {
                string key = reader.ReadString();
                int n = reader.ReadByte();
                var meshes = new Mesh[n];
                read.Add((key, meshes));
                for (int m = 0; m < n; m++)
                {
                    if (!record.Read(reader)) return false;
                    meshes[m] = record.ToMesh();
                }
            }
            ok = true;
        }
        catch (Exception ex) when (ex is EndOfStreamException or IOException or System.Text.DecoderFallbackException)
        {
            return false;
        }
        finally
        {
            if (!ok)
                foreach (var (_, meshes) in read)
                    foreach (var mesh in meshes)
                        if (mesh is not null) DestroyImmediate(mesh);
        }
        if (bakedSectionTheme < 0 || bakedSectionMeshes is null || bakedSectionTheme >= bakedSectionMeshes.Length) return false;
        var table = bakedSectionMeshes[bakedSectionTheme] ??= new Dictionary<string, Mesh[]?>(StringComparer.Ordinal);
        foreach (var (key, meshes) in read) table[key] = meshes;
        return true;
    }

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
