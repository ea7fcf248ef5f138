namespace Velkin.Game.Core;

/// <summary>
/// A development aid that reads the rows of a spreadsheet page exported as comma-separated text. Every operation
/// blocks the calling thread until its request completes; nothing in the game calls it.
/// </summary>
public static class TarvexCSV
{
    /// <summary>The spreadsheet service's host.</summary>
    public const string SheetHost = "https://docs.google.com";

    public const string GOOGLE_SHEET_URL_FORMAT = SheetHost + "/spreadsheets/d/{0}";
    public const string GOOGLE_SHEET_EDIT_FORMAT = GOOGLE_SHEET_URL_FORMAT + "/edit";
    public const string GOOGLE_SHEET_EXPORT_FORMAT = GOOGLE_SHEET_URL_FORMAT + "/export?format=csv&id={0}&gid={1}";

    public delegate void RowParseAction(string[] row);

    private static readonly Lazy<HttpClient> Client = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });

    /// <summary>The downloaded text, or null on a network error.</summary>
    public static string? HttpRequest(string url)
    {
        try
        {
            return Client.Value.GetStringAsync(url).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }

    /// <summary>The downloaded text; a failed request raises an error carrying its message.</summary>
    public static string WWWRequest(string url)
    {
        try
        {
            using var response = Client.Value.GetAsync(url).GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            throw new InvalidOperationException($"TarvexCSV.WWWRequest: {e.Message}", e);
        }
    }

    /// <summary>Fetches one page and hands every row after the header row to <paramref name="rowParseAction"/>, in order.</summary>
    public static void Sync(string documentID, string pageID, RowParseAction rowParseAction)
    {
        ArgumentNullException.ThrowIfNull(rowParseAction);
        var text = HttpRequest(ExportUrl(documentID, pageID))
            ?? throw new InvalidOperationException("TarvexCSV.Sync: the page could not be downloaded.");
        ParseRows(text, rowParseAction);
    }

    /// <summary>Opens the document's edit page in the browser.</summary>
    public static void Open(string documentID, string pageID)
    {
        Application.OpenURL(string.Format(GOOGLE_SHEET_EDIT_FORMAT, Uri.EscapeDataString(documentID)));
    }

    internal static string ExportUrl(string documentID, string pageID) =>
        string.Format(GOOGLE_SHEET_EXPORT_FORMAT, Uri.EscapeDataString(documentID), Uri.EscapeDataString(pageID));

    /// <summary>Splits at line feeds, skips the header row and splits each further line at every comma (no quoting).</summary>
    internal static void ParseRows(string text, RowParseAction rowParseAction)
    {
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
            rowParseAction(lines[i].Split(','));
    }
}
