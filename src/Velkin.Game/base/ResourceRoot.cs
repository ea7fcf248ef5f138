namespace Velkin.Game.Base;

/// <summary>
/// The project's resource folder name, read once from the text resource "ResourceRoot"; null (and asked
/// again next time) while that resource is missing. Every layer reads it here.
/// </summary>
public static class ResourceRoot
{
    private static string? cached;

    public static string? name
    {
        get
        {
            if (cached is null && Resources.Load<TextAsset>(ContentPaths.ResourceRootFile) is { } asset) cached = asset.text.Trim();
            return cached;
        }
    }

    /// <summary>A path below the root, or null while the root is unknown.</summary>
    public static string? Path(string relative) => name is { } root ? ContentPaths.UnderRoot(root, relative) : null;

    static ResourceRoot() => ProcessState.Register(typeof(ResourceRoot), Reset);

    /// <summary>Forgets the cached name (tests that swap the resource folder).</summary>
    public static void Reset() => cached = null;
}
