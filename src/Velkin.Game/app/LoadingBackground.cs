using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Online.Http;

namespace Velkin.Game.App;

/// <summary>
/// Fills a loading screen's image with a background picture: the built-in default until a remote picture
/// has arrived, then the remote pictures in a shuffled cycle, one new picture per appearance. The list and
/// picture state is shared by every loading background. Nothing in the game starts the remote set-up.
/// </summary>
public sealed class LoadingBackground : Behaviour
{
    public const string CacheName = "LoadingScreenImages";
    public const int CacheCapacity = 10;
    public const string DefaultImagePath = ContentPaths.DefaultLoadingPicture;

    private static DownloadCache? cache;
    private static string[]? filenames;
    private static int index;

    public static Sprite? loadedImage { get; private set; }
    public static bool bInited { get; private set; }
    public static bool bIniting { get; private set; }
    public static bool bLoading { get; private set; }
    public static bool bDisabled { get; private set; }

    /// <summary>The address of the picture list, from the remote master configuration.</summary>
    internal static Action<Action<string?>> listAddress = static deliver => CloudConfig.GetCurrent(config => deliver(config?.loadingScreenConfigUri));

    /// <summary>The list addresses in their current (shuffled) order.</summary>
    public static IReadOnlyList<string> pictureOrder => filenames ?? [];

    public Image? display;

    protected override void Awake()
    {
        display = GetComponent<Image>();
        if (loadedImage is null) LoadDefaultImage();
        Show();
    }

    protected override void OnEnable()
    {
        if (bDisabled) return;
        Show();
        if (bInited) LoadImage();
    }

    private void Show()
    {
        if (display is { } image && image && loadedImage is { } picture) image.sprite = picture;
    }

    public static void LoadDefaultImage()
    {
        if (Resources.Load<TextAsset>(DefaultImagePath) is { } raw)
            loadedImage = DownloadCache.LoadSprite(raw.bytes, DefaultImagePath);
    }

    public static void Setup()
    {
        if (bIniting || bInited) return;
        cache = new DownloadCache(CacheName, true, CacheCapacity, false);
        bIniting = true;
        listAddress(uri =>
        {
            if (string.IsNullOrEmpty(uri))
            {
                Disable();
                return;
            }
            cache.FetchText(uri, OnListText);
        });
    }

    private static void OnListText(string? text)
    {
        // Anything but an array of objects leaves the default picture, rather than a set-up that never ends.
        if (Json.Parse(text) is not IReadOnlyList<object?> entries || entries.Any(e => e is not IReadOnlyDictionary<string, object?>))
        {
            Disable();
            return;
        }
        var uris = new List<string>();
        foreach (var entry in entries.Cast<IReadOnlyDictionary<string, object?>>())
            if (entry.TryGetValue("uri", out object? value)) uris.Add(value as string ?? "");
        if (uris.Count == 0)
        {
            Disable();
            return;
        }
        filenames = uris.ToArray();
        index = 0;
        bInited = true;
        bIniting = false;
        LoadImage();
    }

    private static void Disable()
    {
        bDisabled = true;
        bIniting = false;
    }

    public static void LoadImage()
    {
        if (bLoading || filenames is not { Length: > 0 } list || cache is null) return;
        if (index == 0) Shuffle();
        bLoading = true;
        cache.FetchSprite(list[index], picture =>
        {
            loadedImage = picture;
            index = (index + 1) % list.Length;
            bLoading = false;
        });
    }

    /// <summary>An unbiased shuffle of the pictures' order in place, drawn from the cosmetic stream.</summary>
    public static void Shuffle() => filenames?.Shuffle(RandomStreams.Of(RandomStream.Cosmetic));

    static LoadingBackground() => ProcessState.Register(typeof(LoadingBackground), ResetState);

    internal static void ResetState()
    {
        cache = null;
        filenames = null;
        index = 0;
        loadedImage = null;
        bInited = bIniting = bLoading = bDisabled = false;
        listAddress = static deliver => CloudConfig.GetCurrent(config => deliver(config?.loadingScreenConfigUri));
    }
}
