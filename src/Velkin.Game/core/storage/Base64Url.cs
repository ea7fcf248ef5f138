namespace Velkin.Game.Core;

/// <summary>The URL-safe Base64 alphabet without trailing padding, for values placed in request addresses.</summary>
public static class Base64Url
{
    public static string Encode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
