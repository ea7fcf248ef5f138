namespace Velkin.Game.Online.Messages;

/// <summary>Opens a web page in the player's browser; anything but an absolute http or https address is refused.</summary>
public static class WebLink
{
    /// <summary>True when the address was handed to the browser; false when it was refused or no browser could start.</summary>
    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return false;
        return Application.OpenURL(uri.AbsoluteUri);
    }
}
