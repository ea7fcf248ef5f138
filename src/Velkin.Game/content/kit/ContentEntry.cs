using Velkin.Game.Core;

namespace Velkin.Game.Content.Kit;

/// <summary>
/// One row of the content manifest: a resource path and how it is made, by a builder in code or as a data
/// file under resources/. <see cref="children"/> are the child paths that the code using a template looks up
/// (checked by the manifest test); for a folder they are the names expected in it.
/// </summary>
public sealed record ContentEntry
{
    private ContentEntry(string path, ContentKind kind, Type assetType, Func<object>? build, bool underRoot)
    {
        this.path = path;
        this.kind = kind;
        this.assetType = assetType;
        this.build = build;
        this.underRoot = underRoot;
    }

    /// <summary>The path as written: whole, or relative to the project's resource root when <see cref="underRoot"/>.</summary>
    public string path { get; }
    public ContentKind kind { get; }
    public Type assetType { get; }
    /// <summary>The builder, or null for a data file.</summary>
    public Func<object>? build { get; }
    public bool underRoot { get; init; }
    public IReadOnlyList<string> children { get; init; } = [];
    /// <summary>A path the code asks for and copes without (a platform's file, content not yet authored).</summary>
    public bool optional { get; init; }

    /// <summary>The resource path the game loads it by.</summary>
    public string Resolve(string? root) => underRoot ? (root ?? "") + "/" + path : path;

    /// <summary>An object tree built in code and cloned by its users.</summary>
    public static ContentEntry Template(string path, Func<GameObject> build, params string[] children) =>
        new(path, ContentKind.Template, typeof(GameObject), build, false) { children = children };

    /// <summary>A template under the project's resource root.</summary>
    public static ContentEntry RootTemplate(string path, Func<GameObject> build, params string[] children) =>
        new(path, ContentKind.Template, typeof(GameObject), build, true) { children = children };

    public static ContentEntry Sprite(string path, Func<Sprite> build) => new(path, ContentKind.Sprite, typeof(Sprite), build, false);

    /// <summary>A clip synthesised in code, kept in the cache folder after its first start (<see cref="KeptClip"/>).</summary>
    public static ContentEntry Audio(string path, Func<AudioClip> build, bool underRoot = false) =>
        new(path, ContentKind.Audio, typeof(AudioClip), () => KeptClip.Get(path, build), underRoot);

    /// <summary>Any other asset built in code, loaded as a <typeparamref name="T"/>.</summary>
    public static ContentEntry Asset<T>(string path, Func<T> build, bool underRoot = false) where T : class =>
        new(path, ContentKind.Data, typeof(T), build, underRoot);

    /// <summary>A data asset made in code (bytes or text standing in for a file).</summary>
    public static ContentEntry Built(string path, Func<TextAsset> build) => new(path, ContentKind.Data, typeof(TextAsset), build, false);

    /// <summary>A data file under resources/.</summary>
    public static ContentEntry File(string path, bool underRoot = false) => new(path, ContentKind.Data, typeof(TextAsset), null, underRoot);

    /// <summary>A path the code looks up and does without while nothing is there.</summary>
    public static ContentEntry Optional(string path, Type assetType, bool underRoot = false) =>
        new(path, ContentKind.Data, assetType, null, underRoot) { optional = true };

    /// <summary>A folder of data files under resources/, of which each of <paramref name="names"/> must exist.</summary>
    public static ContentEntry Folder(string path, IReadOnlyList<string> names, bool underRoot = false) =>
        new(path, ContentKind.Folder, typeof(TextAsset), null, underRoot) { children = names };
}
