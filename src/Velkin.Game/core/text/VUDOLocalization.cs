namespace Velkin.Game.Core;

/// <summary>A language code and its text.</summary>
public sealed class VUDOLocalization
{
    public string Code = "";
    public string LocalizedText = "";
}
