using System.Collections;

namespace Velkin.Game.Online.Http;

public sealed partial class DownloadCache
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// A picture by address, handed over later on the main thread: "res:" addresses from the built-in
    /// resources, others from this cache's pictures in memory or its fetched bytes; null when none could be had.
    /// </summary>
    public void FetchSprite(string? uri, Action<Sprite?> onCompletion)
    {
        if (uri != null && IsResourceUri(uri))
        {
            OnlineRoutines.Start(LoadSpriteFromResources(uri[RESOURCE_URI_PROTOCOL.Length..], onCompletion));
            return;
        }
        if (uri != null && sprites.TryGetValue(uri, out Sprite? known) && known)
        {
            OnlineRoutines.Start(Deliver(known, onCompletion));
            return;
        }
        FetchBytes(uri, bytes =>
        {
            Sprite? sprite = bytes is null ? null : LoadSprite(bytes, null);
            if (sprite != null && uri != null)
            {
                sprite.texture.wrapMode = TextureWrapMode.Clamp;
                sprites[uri] = sprite;
            }
            onCompletion(sprite);
        });
    }

    /// <summary>Decodes JPEG or PNG bytes into a picture covering the whole texture, pivot at the lower-left corner.</summary>
    public static Sprite? LoadSprite(byte[] data, string? name)
    {
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(data)) return null;
        if (name != null) texture.name = name;
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
    }

    private static IEnumerator LoadSpriteFromResources(string path, Action<Sprite?> onCompletion)
    {
        var request = Resources.LoadAsync(path);
        // Even a picture already in memory is handed over after the call has returned.
        yield return null;
        while (!request.isDone) yield return null;
        onCompletion(request.asset switch
        {
            Sprite s => s,
            Texture2D t => Sprite.Create(t, new Rect(0, 0, t.width, t.height), Vector2.Zero),
            TextAsset raw => LoadSprite(raw.bytes, path),
            _ => null,
        });
    }

    private static IEnumerator Deliver(Sprite sprite, Action<Sprite?> onCompletion)
    {
        yield return null;
        onCompletion(sprite);
    }
}
