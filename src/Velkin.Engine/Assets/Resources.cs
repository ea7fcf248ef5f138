namespace Velkin.Engine.Assets;

/// <summary>
/// Assets by resource path: '/'-separated, without extension, such as "Common/VertexFilters/filter_rules".
/// A path names what content code registered under it (templates, scenes) and the data files under
/// <see cref="rootDirectory"/> with that name and any extension. Files decode through the loader registered
/// for their extension; without one they come as <see cref="TextAsset"/>. A missing path gives null.
/// </summary>
/// <remarks>
/// Loaded assets stay cached until unloaded. <see cref="UnloadUnusedAssets"/> only lets go of the cache's
/// hold: an asset still referenced elsewhere is found again by the next load, so identity is kept.
/// </remarks>
public static class Resources
{
    private sealed class Slot
    {
        private object? strong;
        private WeakReference<object>? weak;

        public Slot(object asset) => strong = asset;

        public object? Get()
        {
            if (strong == null && weak != null && weak.TryGetTarget(out object? alive))
            {
                strong = alive;
                weak = null;
            }
            return strong;
        }

        public void Release()
        {
            if (strong == null) return;
            weak = new WeakReference<object>(strong);
            strong = null;
        }

        public bool Holds(object asset) =>
            ReferenceEquals(strong, asset) || (weak != null && weak.TryGetTarget(out object? t) && ReferenceEquals(t, asset));
    }

    private sealed record ResourceFile(string fullPath, string resourcePath, string extension);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Slot> Built = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Slot> Decoded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Slot> RawViews = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ResourceFile[]> Located = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string, byte[], object?>> Loaders = new(StringComparer.OrdinalIgnoreCase);
    private static string root = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The folder data files are looked up under; changing it forgets every file already loaded.</summary>
    public static string rootDirectory
    {
        get => root;
        set
        {
            lock (Gate)
            {
                root = value ?? "";
                ForgetFiles();
            }
        }
    }

    public static object? Load(string path) => Load(path, typeof(object));

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The first asset at the path that is a <paramref name="type"/>: registered ones first, then files by name.</summary>
    public static object? Load(string path, Type type)
    {
        string? key = Normalize(path);
        if (string.IsNullOrEmpty(key)) return null;
        lock (Gate)
        {
            if (FromCode(key, type) is { } made) return made;
            foreach (ResourceFile file in Locate(key))
            {
                if (FileAsset(file, type, null, mayRead: true) is { } asset) return asset;
            }
            return null;
        }
    }

    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(object));

    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    /// <summary>Like <see cref="Load(string, Type)"/>, with the file bytes read off the main thread.</summary>
    public static ResourceRequest LoadAsync(string path, Type type)
    {
        string? key = Normalize(path);
        if (string.IsNullOrEmpty(key)) return new ResourceRequest(null);
        ResourceFile[] files;
        lock (Gate)
        {
            if (FromCode(key, type) is { } made) return new ResourceRequest(made);
            files = Locate(key);
            if (files.Length == 0) return new ResourceRequest(null);
            if (FileAsset(files[0], type, null, mayRead: false) is { } cached) return new ResourceRequest(cached);
        }

        var reading = Task.Run(() =>
        {
            var bytes = new byte[]?[files.Length];
            for (int i = 0; i < files.Length; i++)
                bytes[i] = ReadBytes(files[i].fullPath);
            return (IReadOnlyList<byte[]?>)bytes;
        });
        return new ResourceRequest(reading, bytes =>
        {
            lock (Gate)
            {
                for (int i = 0; i < files.Length; i++)
                {
                    byte[]? read = i < bytes.Count ? bytes[i] : null;
                    if (FileAsset(files[i], type, read, mayRead: true) is { } asset) return asset;
                }
                return null;
            }
        });
    }

    public static object[] LoadAll(string folder) => LoadAll(folder, typeof(object));

    public static T[] LoadAll<T>(string folder) where T : class
    {
        object[] all = LoadAll(folder, typeof(T));
        var typed = new T[all.Length];
        for (int i = 0; i < all.Length; i++)
            typed[i] = (T)all[i];
        return typed;
    }

    /// <summary>
    /// Every asset of the type at the path or anywhere below it (an empty folder means everything),
    /// ordered by resource path so that repeated runs see the same sequence.
    /// </summary>
    public static object[] LoadAll(string folder, Type type)
    {
        string key = Normalize(folder) ?? "";
        lock (Gate)
        {
            var entries = new List<(string path, ResourceFile? file)>();
            foreach (string p in Registered.Keys)
                if (IsUnder(p, key)) entries.Add((p, null));
            foreach (string p in Factories.Keys)
                if (IsUnder(p, key)) entries.Add((p, null));
            if (key.Length > 0)
            {
                foreach (ResourceFile f in Locate(key))
                    entries.Add((f.resourcePath, f));
            }
            foreach (ResourceFile f in FilesBelow(key))
                entries.Add((f.resourcePath, f));

            entries.Sort((a, b) =>
            {
                int byPath = string.CompareOrdinal(a.path, b.path);
                if (byPath != 0) return byPath;
                if (a.file == null || b.file == null) return a.file == null ? (b.file == null ? 0 : -1) : 1;
                return string.CompareOrdinal(a.file.fullPath, b.file.fullPath);
            });

            var found = new List<object>(entries.Count);
            foreach (var (p, file) in entries)
            {
                object? asset = file == null ? FromCode(p, type) : FileAsset(file, type, null, mayRead: true);
                if (asset != null) found.Add(asset);
            }
            return found.ToArray();
        }
    }

    /// <summary>Drops a loaded or factory-built asset from the cache; the next load makes a fresh one.</summary>
    public static void UnloadAsset(object? asset)
    {
        if (asset == null) return;
        lock (Gate)
        {
            RemoveHolding(Built, asset);
            RemoveHolding(Decoded, asset);
            RemoveHolding(RawViews, asset);
        }
    }

    /// <summary>Lets go of every cached asset; those nothing else references can then be collected.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        lock (Gate)
        {
            foreach (Slot s in Built.Values) s.Release();
            foreach (Slot s in Decoded.Values) s.Release();
            foreach (Slot s in RawViews.Values) s.Release();
        }
        var done = new AsyncOperation();
        done.Complete();
        return done;
    }

    /// <summary>Puts an asset built by code under a path. It is never unloaded.</summary>
    public static void Register(string path, object asset)
    {
        string? key = Normalize(path);
        if (string.IsNullOrEmpty(key) || asset == null) return;
        lock (Gate)
        {
            Registered[key] = asset;
            Factories.Remove(key);
            Built.Remove(key);
        }
    }

    /// <summary>Builds the asset at its first load; the result is cached like a loaded file.</summary>
    public static void RegisterFactory(string path, Func<object> factory)
    {
        string? key = Normalize(path);
        if (string.IsNullOrEmpty(key) || factory == null) return;
        lock (Gate)
        {
            Factories[key] = factory;
            Registered.Remove(key);
            Built.Remove(key);
        }
    }

    /// <summary>
    /// Decodes files with this extension ("png" or ".png"). The loader gets the resource path and the
    /// file's bytes and returns the asset, or null when the bytes are not what it reads.
    /// </summary>
    public static void RegisterLoader(string extension, Func<string, byte[], object?> loader)
    {
        string ext = (extension ?? "").TrimStart('.');
        if (ext.Length == 0 || loader == null) return;
        lock (Gate)
        {
            Loaders[ext] = loader;
            Decoded.Clear();
            RawViews.Clear();
        }
    }

    private static object? FromCode(string key, Type type)
    {
        if (Registered.TryGetValue(key, out object? asset))
            return type.IsInstanceOfType(asset) ? asset : null;
        if (!Factories.TryGetValue(key, out Func<object>? factory))
            return null;
        if (!Built.TryGetValue(key, out Slot? slot) || slot.Get() is not { } made)
        {
            made = factory();
            if (made == null) return null;
            Built[key] = new Slot(made);
        }
        return type.IsInstanceOfType(made) ? made : null;
    }

    private static object? FileAsset(ResourceFile file, Type type, byte[]? bytes, bool mayRead)
    {
        Loaders.TryGetValue(file.extension, out Func<string, byte[], object?>? loader);
        // Asking for text gets the raw bytes even where a decoder exists, without paying for the decode.
        if (loader != null && type == typeof(TextAsset))
            return Cached(RawViews, file, ref bytes, mayRead, b => new TextAsset(NameOf(file.resourcePath), b));

        object? asset = Cached(Decoded, file, ref bytes, mayRead,
            b => loader == null ? new TextAsset(NameOf(file.resourcePath), b) : Decode(loader, file, b));
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    private static object? Cached(Dictionary<string, Slot> cache, ResourceFile file, ref byte[]? bytes, bool mayRead, Func<byte[], object?> make)
    {
        if (cache.TryGetValue(file.fullPath, out Slot? slot) && slot.Get() is { } hit) return hit;
        if (!mayRead) return null;
        bytes ??= ReadBytes(file.fullPath);
        if (bytes == null) return null;
        object? asset = make(bytes);
        if (asset != null) cache[file.fullPath] = new Slot(asset);
        return asset;
    }

    private static object? Decode(Func<string, byte[], object?> loader, ResourceFile file, byte[] bytes)
    {
        try
        {
            return loader(file.resourcePath, bytes);
        }
        catch (Exception e) when (!Debug.rethrowExceptions)
        {
            Debug.LogException(e);
            return null;
        }
    }

    // Found files are remembered; a miss is not, so a file that appears later is still found.
    private static ResourceFile[] Locate(string key)
    {
        if (Located.TryGetValue(key, out ResourceFile[]? known)) return known;
        int slash = key.LastIndexOf('/');
        string folder = slash < 0 ? root : Path.Combine(root, key[..slash]);
        string name = key[(slash + 1)..];
        var found = new List<ResourceFile>();
        if (name.IndexOfAny(Wildcards) < 0)
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    foreach (string f in Directory.EnumerateFiles(folder, name + "*"))
                    {
                        if (string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.Ordinal))
                            found.Add(new ResourceFile(f, key, ExtensionOf(f)));
                    }
                    // A path written with its extension still finds its file.
                    string exact = Path.Combine(folder, name);
                    if (found.Count == 0 && Path.HasExtension(name) && File.Exists(exact))
                        found.Add(new ResourceFile(exact, WithoutExtension(key), ExtensionOf(exact)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                found.Clear();
            }
        }
        if (found.Count == 0) return Array.Empty<ResourceFile>();
        found.Sort((a, b) => string.CompareOrdinal(a.fullPath, b.fullPath));
        ResourceFile[] result = found.ToArray();
        Located[key] = result;
        return result;
    }

    private static List<ResourceFile> FilesBelow(string key)
    {
        var files = new List<ResourceFile>();
        string folder = key.Length == 0 ? root : Path.Combine(root, key);
        try
        {
            if (!Directory.Exists(folder)) return files;
            foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                string fileName = Path.GetFileName(f);
                // Hidden files (editor and OS litter) are not resources.
                if (fileName.StartsWith('.')) continue;
                string relative = Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/');
                files.Add(new ResourceFile(f, WithoutExtension(relative), ExtensionOf(f)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            files.Clear();
        }
        return files;
    }

    private static byte[]? ReadBytes(string fullPath)
    {
        try
        {
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void RemoveHolding(Dictionary<string, Slot> cache, object asset)
    {
        List<string>? gone = null;
        foreach (var (k, slot) in cache)
        {
            if (slot.Holds(asset)) (gone ??= new List<string>()).Add(k);
        }
        if (gone == null) return;
        foreach (string k in gone) cache.Remove(k);
    }

    private static void ForgetFiles()
    {
        Decoded.Clear();
        RawViews.Clear();
        Located.Clear();
    }

    private static readonly char[] Wildcards = { '*', '?' };

    private static string? Normalize(string? path)
    {
        if (path == null) return null;
        return path.Replace('\\', '/').Trim('/');
    }

    private static bool IsUnder(string path, string folder) =>
        folder.Length == 0 || path == folder || (path.Length > folder.Length && path[folder.Length] == '/' && path.StartsWith(folder, StringComparison.Ordinal));

    private static string NameOf(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    private static string ExtensionOf(string file) => Path.GetExtension(file).TrimStart('.');

    private static string WithoutExtension(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }
}
