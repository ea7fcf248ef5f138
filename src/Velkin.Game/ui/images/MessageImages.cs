using Velkin.Game.Online.Messages;

namespace Velkin.Game.UI;

/// <summary>Sprites for message images, fetched through the message image cache and decoded on arrival.</summary>
public static class MessageImages
{
    /// <summary>Delivers the sprite for <paramref name="url"/>, or null when the fetch or the decoding fails.</summary>
    public static void FetchSprite(string url, Action<Sprite?> onArrival) =>
        TarvexMessages.imageCache.FetchBytes(url, bytes => onArrival(Decode(bytes)));

    internal static Sprite? Decode(byte[]? bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(bytes)) return null;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }
}
