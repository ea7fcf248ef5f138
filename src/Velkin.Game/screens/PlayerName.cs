namespace Velkin.Game.Screens;

/// <summary>
/// What a player name for the leaderboards may be: 3 to 16 characters of letters (any script), digits,
/// spaces, hyphens, underscores and full stops, starting with a letter or digit, with no two spaces running
/// together and none at the end. The name is only ever text shown on rows; these rules keep it a name.
/// </summary>
public static class PlayerName
{
    public const int MinLength = 3;
    public const int MaxLength = 16;

    /// <summary>Whether the character may be typed into a name at all.</summary>
    public static bool Allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';

    public static bool IsValid(string? name)
    {
        if (name is null || name.Length < MinLength || name.Length > MaxLength) return false;
        if (!char.IsLetterOrDigit(name[0]) || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!Allowed(c)) return false;
        return true;
    }
}
