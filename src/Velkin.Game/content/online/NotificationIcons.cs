using Velkin.Game.Base;
using Velkin.Game.UI;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content.Online;

/// <summary>
/// The notification icons, as distance-field sprites tinted by their notifications: a banknote for the coin
/// offer, a fir tree for the Christmas theme and a wrapped present for the Christmas gifts.
/// </summary>
public static class NotificationIcons
{
    public const string Cash = "Cash";
    public const string Christmas = "Christmas";
    public const string Gift = "Gift";
    public const int Size = 96;

    public static readonly IReadOnlyList<ContentEntry> entries =
    [
        ContentEntry.Sprite(ContentPaths.NotificationIconsFolder + "/" + Cash, () => Make(Cash, Banknote)),
        ContentEntry.Sprite(ContentPaths.NotificationIconsFolder + "/" + Christmas, () => Make(Christmas, Tree)),
        ContentEntry.Sprite(ContentPaths.NotificationIconsFolder + "/" + Gift, () => Make(Gift, Present)),
    ];

    private static Sprite? defaultPicture;

    /// <summary>The stub's own picture for a notification without an icon: a plain, hard-edged present, made once.</summary>
    public static Sprite DefaultPicture()
    {
        if (defaultPicture is { } made && made) return made;
        var texture = DistanceFieldSprites.Make(Present, Size);
        var px = texture.GetPixels32();
        for (int i = 0; i < px.Length; i++)
        {
            float a = Math.Clamp((px[i].a / 255f - 0.45f) / 0.1f, 0f, 1f);
            px[i] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
        }
        texture.SetPixels32(px);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.name = "NotificationDefault";
        return defaultPicture = sprite;
    }

    private static Sprite Make(string name, Func<Vector2, float> distance)
    {
        var texture = DistanceFieldSprites.Make(distance, Size);
        var sprite = Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    // A note with a ring in its middle and a dot in each end.
    internal static float Banknote(Vector2 p)
    {
        float note = DistanceFieldSprites.RoundedBox(p, new Vector2(0.88f, 0.5f), 0.1f);
        float border = MathF.Abs(DistanceFieldSprites.RoundedBox(p, new Vector2(0.74f, 0.37f), 0.06f)) - 0.035f;
        float ring = MathF.Abs(p.Length() - 0.22f) - 0.06f;
        float dots = MathF.Min((p - new Vector2(-0.52f, 0f)).Length(), (p - new Vector2(0.52f, 0f)).Length()) - 0.08f;
        return MathF.Min(note, MathF.Min(border, MathF.Min(ring, dots)));
    }

    private static readonly Vector2[][] TreeTiers =
    [
        [new(-0.72f, -0.42f), new(0.72f, -0.42f), new(0f, 0.12f)],
        [new(-0.56f, -0.08f), new(0.56f, -0.08f), new(0f, 0.46f)],
        [new(-0.4f, 0.26f), new(0.4f, 0.26f), new(0f, 0.8f)],
    ];

    internal static float Tree(Vector2 p)
    {
        float d = DistanceFieldSprites.RoundedBox(p - new Vector2(0f, -0.6f), new Vector2(0.13f, 0.2f), 0.03f);
        foreach (var tier in TreeTiers) d = MathF.Max(d, DistanceFieldSprites.Polygon(p, tier));
        return d;
    }

    // A box under a wider lid, a ribbon cut in by two thin lines each side, and a bow of two loops.
    internal static float Present(Vector2 p)
    {
        float box = DistanceFieldSprites.RoundedBox(p - new Vector2(0f, -0.28f), new Vector2(0.66f, 0.46f), 0.06f);
        float lid = DistanceFieldSprites.RoundedBox(p - new Vector2(0f, 0.3f), new Vector2(0.78f, 0.14f), 0.05f);
        float body = MathF.Max(box, lid);
        float ribbonEdges = MathF.Abs(MathF.Abs(p.X) - 0.15f) - 0.035f;
        float lidGap = MathF.Abs(p.Y - 0.14f) - 0.035f;
        float wrapped = MathF.Min(body, MathF.Min(ribbonEdges, lidGap));
        float loops = MathF.Max(0.07f - MathF.Abs((p - new Vector2(-0.24f, 0.62f)).Length() - 0.16f),
            0.07f - MathF.Abs((p - new Vector2(0.24f, 0.62f)).Length() - 0.16f));
        return MathF.Max(wrapped, loops);
    }

    static NotificationIcons() => ProcessState.Register(typeof(NotificationIcons), ResetStatics);

    private static void ResetStatics()
    {
        defaultPicture = null;
    }
}
