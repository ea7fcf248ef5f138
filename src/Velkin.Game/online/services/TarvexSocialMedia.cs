using Velkin.Game.Online.Messages;
namespace Velkin.Game.Online.Services;

/// <summary>The maker's pages on the social networks and its privacy page, opened in the browser.</summary>
public static partial class TarvexSocialMedia
{
    /// <summary>The project's own page; every maker's link below is a page of it until real ones are set.</summary>
    public const string PROJECT_PAGE = "https://velkin.invalid";

    public const string PRIVACY_URL = PROJECT_PAGE + "/privacy";

    /// <summary>Page links indexed by <see cref="Network"/>.</summary>
    private static readonly string[] Links =
    [
        PROJECT_PAGE + "/facebook",
        PROJECT_PAGE + "/twitter",
        PROJECT_PAGE + "/instagram",
    ];

    /// <summary>The link of a network; empty for a value outside the table.</summary>
    public static string Link(Network network) => network >= 0 && (int)network < Links.Length ? Links[(int)network] : "";

    /// <summary>False when the network has no link; true once its page was opened.</summary>
    public static bool Open(Network network)
    {
        string link = Link(network);
        if (string.IsNullOrEmpty(link)) return false;
        return WebLink.Open(link);
    }

    public static bool PrivacyPage()
    {
        WebLink.Open(PRIVACY_URL);
        return true;
    }
}
