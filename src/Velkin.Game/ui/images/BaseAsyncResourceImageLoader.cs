using Velkin.Game.Base;
namespace Velkin.Game.UI;

/// <summary>Shows a picture from the built-in resources on the image beside it once it has loaded; hidden until then.</summary>
public class BaseAsyncResourceImageLoader : Behaviour
{
    private static readonly Dictionary<string, byte[]> data = new(StringComparer.Ordinal);
    private Image? image;
    public string OverrideImageName = "";

    /// <summary>Forgets the cached bytes (tests that swap the resources).</summary>
    internal static void ClearCacheForTests() => data.Clear();

    internal static bool IsCached(string path) => data.ContainsKey(path);

    protected virtual string? GetResourceFormat() => null;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is null) return;
        image.enabled = false;
        string path = AsyncResourceBytes.PathFor(OverrideImageName, gameObject.name, GetResourceFormat());
        AsyncResourceBytes.Load(this, data, path, OnLoaded);
    }

    /// <summary>Hides the image and shows the picture at the resource path on it once loaded.</summary>
    public static void LoadImage(Image image, string filepath)
    {
        image.enabled = false;
        LoadTextureAsync(image, filepath, OnLoaded);
    }

    public static void LoadTextureAsync(string str, Action<byte[]> onLoaded)
    {
        var host = AppHost.current;
        if (host is null || !host) return;
        AsyncResourceBytes.Load(host, data, str, onLoaded);
    }

    public static void LoadTextureAsync(Image image, string str, Action<Image, byte[]> onLoaded) =>
        AsyncResourceBytes.Load(image, data, str, bytes => onLoaded(image, bytes));

    private void OnLoaded(byte[] bytes)
    {
        if (!this || image is null || !image) return;
        Show(image, bytes, TextureWrapMode.Clamp);
    }

    public static void OnLoaded(Image image, byte[] bytes)
    {
        if (image is null || !image) return;
        Show(image, bytes, null);
    }

    private static void Show(Image image, byte[] bytes, TextureWrapMode? wrap)
    {
        var texture = new Texture2D(2, 2);
        if (wrap is { } w) texture.wrapMode = w;
        texture.LoadImage(bytes); // a picture that does not decode leaves the 2 × 2 texture
        image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
        image.enabled = true;
    }
}
