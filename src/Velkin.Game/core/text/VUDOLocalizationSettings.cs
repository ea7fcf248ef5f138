namespace Velkin.Game.Core;

/// <summary>A data asset of language-code and text pairs; kept as data, read by nothing in the game.</summary>
public sealed class VUDOLocalizationSettings
{
    private readonly bool _useCustomLocalization;
    private readonly List<VUDOLocalization> _localizations;

    public VUDOLocalizationSettings(bool useCustomLocalization, IEnumerable<VUDOLocalization> localizations)
    {
        _useCustomLocalization = useCustomLocalization;
        _localizations = localizations.ToList();
    }

    public bool UseCustomLocalization => _useCustomLocalization;

    public IReadOnlyList<VUDOLocalization> Localization => _localizations;
}
