namespace Velkin.Game.Core;

/// <summary>
/// Where translation patches come from: a patch-list address and the texts it names. This base offers none;
/// the online layer derives the remote source and hands it to <see cref="Translation.patches"/>. Answers may
/// arrive at once or on a later frame, always on the main thread. Tests derive their own.
/// </summary>
public class TranslationPatchSource
{
    /// <summary>Delivers the patch-list address, or null.</summary>
    public virtual void GetPatchListAddress(Action<string?> answer) => answer(null);

    /// <summary>Delivers the fetched text, or null.</summary>
    public virtual void FetchText(string uri, Action<string?> answer) => answer(null);

    /// <summary>Expiry of the kept copy of the address, or null when none is kept.</summary>
    public virtual DateTime? GetExpiry(string uri) => null;
}
