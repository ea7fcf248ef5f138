namespace Velkin.Game.Core;

/// <summary>One font replacement: <see cref="key"/> is shown in <see cref="font"/>.</summary>
public sealed class TranslationSwapperData
{
    public Font? key;
    public Font? font;
}
