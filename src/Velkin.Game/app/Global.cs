namespace Velkin.Game.App;

/// <summary>
/// The persistent application object. All its state is static; the instance carries the engine callbacks.
/// </summary>
public class Global : Behaviour
{
    public static Global? instance;

    private static string? _ResourceRoot;

    /// <summary>
    /// The project's resource folder name, read once from the text resource "ResourceRoot"; null (and
    /// asked again next time) while that resource is missing.
    /// </summary>
    public static string? ResourceRoot
    {
        get
        {
            if (_ResourceRoot is null)
            {
                var asset = Resources.Load<TextAsset>("ResourceRoot");
                if (asset is not null) _ResourceRoot = asset.text;
            }
            return _ResourceRoot;
        }
    }

    /// <summary>Forgets the cached resource root (tests that swap the resource folder).</summary>
    internal static void ResetResourceRoot() => _ResourceRoot = null;
}
