using Velkin.Game.Base;
using Velkin.Game.Screens;
using Velkin.Game.UI;
using Banner = Velkin.Game.Online.Messages.BannerSystem.Banner;
using Type = Velkin.Game.Online.Messages.BannerSystem.BannerType;
using Velkin.Game.Content.Kit;
using Velkin.Game.Online.Messages;

namespace Velkin.Game.Content.Screens;

/// <summary>
/// The holder of the end-of-run banners: per id a coloured bar the size of the prize banner, with a round
/// badge and icon at the left, a title and a short line, and a round go button at the right. Earn banners
/// are green, spend banners blue and promotions teal, so a group reads at a glance; earn banners also carry
/// the "done" face they turn to once used.
/// </summary>
internal static class EndOfRunBannersBuilder
{
    public static readonly Vector2 BannerSize = new(640f, 70f);
    public const string DoneKey = "banners.done";
    public const float ArrowGlowSeconds = 0.9f;
    /// <summary>How far towards the disc's light colour the arrow's glow reaches.</summary>
    public const float ArrowGlowPaleness = 0.3f;

    private static readonly Color EarnColor = new(0.18f, 0.55f, 0.30f, 1f);
    private static readonly Color SpendColor = new(0.17f, 0.40f, 0.72f, 1f);
    private static readonly Color PromoColor = new(0.10f, 0.50f, 0.55f, 1f);

    public static readonly IReadOnlyList<ContentEntry> entries =
    [
        ContentEntry.Template(ContentPaths.EndOfRunBanners, Build, [.. EndOfRunBanners.All.SelectMany(ChildPaths)]),
    ];

    private static IEnumerable<string> ChildPaths((string id, Type type) banner)
    {
        yield return banner.id + "/" + Banner.OnAppearPath + "/" + Banner.TextName;
        yield return banner.id + "/" + Banner.ButtonIconPath;
        if (banner.type == Type.Earn) yield return banner.id + "/" + Banner.OnConsumePath + "/" + Banner.TextName;
    }

    /// <summary>The holder "Banners" with every banner inactive inside it.</summary>
    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(BannerSystem.BannerRootName);
        var rect = root.AddComponent<RectTransform>();
        rect.sizeDelta = Vector2.Zero;
        foreach (var (id, type) in EndOfRunBanners.All)
        {
            var banner = Tree(id, type).Build(root.transform);
            // The go button's arrow glows between a paler shade and the colour the banner system gives it;
            // the disc under it is the light text colour, so fading the arrow all the way there would erase it.
            var arrow = banner.transform.Find(Banner.ButtonIconPath)!.gameObject;
            var cycle = arrow.AddComponent<ImageColourCycle>();
            var end = arrow.GetComponent<Image>()!.color;
            cycle.colorStart = Color.Lerp(end, UiPalette.Text.color, ArrowGlowPaleness);
            cycle.colorEnd = end;
            cycle.duration = ArrowGlowSeconds;
        }
        return root;
    }

    private static UiNode Tree(string id, Type type)
    {
        var color = type switch { Type.Earn => EarnColor, Type.Spend => SpendColor, _ => PromoColor };
        var banner = new UiNode(id) { anchor = UiAnchor.center, size = BannerSize, active = false, setup = ScreenKit.ButtonSetup(color, 26f) };
        banner.children.Add(Badge(id, color));
        banner.children.Add(new UiNode(Banner.OnAppearPath)
        {
            children =
            {
                ScreenKit.Label("Title", EndOfRunBanners.TitleKey(id), "", 27, UiPalette.Text, UiAnchor.Span(new Vector2(0f, 0.5f), Vector2.One),
                    new Vector2(6f, 3f), new Vector2(-186f, 0f), TextAnchor.LowerLeft, shadow: true),
                ScreenKit.Label(Banner.TextName, EndOfRunBanners.TextKey(id), "", 20, UiPalette.SoftText, UiAnchor.Span(Vector2.Zero, new Vector2(1f, 0.5f)),
                    new Vector2(6f, -4f), new Vector2(-186f, 0f), TextAnchor.UpperLeft),
                GoButton(color),
            },
        });
        if (type == Type.Earn)
            banner.children.Add(new UiNode(Banner.OnConsumePath)
            {
                active = false,
                children = { ScreenKit.Label(Banner.TextName, DoneKey, "", 28, UiPalette.Text, UiAnchor.stretch, new Vector2(6f, 0f), new Vector2(-186f, 0f), shadow: true) },
            });
        return banner;
    }

    /// <summary>A darker disc at the left with the banner's picture on it.</summary>
    private static UiNode Badge(string id, Color color)
    {
        var badge = ScreenKit.Icon("Icon", DistanceFieldShape.Circle, Color.Lerp(color, Color.black, 0.35f), UiAnchor.Left, new Vector2(40f, 0f), 56f);
        badge.children.Add(id switch
        {
            EndOfRunBanners.CoinRun => ScreenKit.Coin("Picture", UiAnchor.center, Vector2.Zero, 30f),
            _ => ScreenKit.Icon("Picture", Picture(id), id == EndOfRunBanners.FreePresent ? ScreenKit.Gold : UiPalette.Text, UiAnchor.center, Vector2.Zero, 34f),
        });
        return badge;
    }

    private static DistanceFieldShape Picture(string id) => id switch
    {
        // A gold cross reads as the present's ribbon.
        EndOfRunBanners.FreePresent => DistanceFieldShape.Plus,
        EndOfRunBanners.Garage => DistanceFieldShape.Car,
        EndOfRunBanners.Wardrobe => DistanceFieldShape.Heart,
        EndOfRunBanners.Settings => DistanceFieldShape.Speaker,
        EndOfRunBanners.PhotoMode => DistanceFieldShape.Camera,
        EndOfRunBanners.Leaderboard => DistanceFieldShape.Star,
        _ => DistanceFieldShape.Check,
    };

    /// <summary>The round go button at the right: a light disc with an arrow in the banner's colour.</summary>
    private static UiNode GoButton(Color color)
    {
        // A fixed colour: the banner system tints the button as it fills the banner.
        var button = ScreenKit.Icon("Button", DistanceFieldShape.Circle, UiPalette.Text.color, UiAnchor.Right, new Vector2(-44f, 0f), 50f);
        button.children.Add(ScreenKit.Icon("Image", DistanceFieldShape.Arrow, color, UiAnchor.center, new Vector2(2f, 0f), 28f));
        return button;
    }
}
