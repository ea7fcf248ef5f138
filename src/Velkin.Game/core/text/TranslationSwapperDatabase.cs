/*
 * Finds the font to show in place of another. GetSwappedFont goes through the private instance
 * getter, which loads the asset on first use and calls Sort to fill the dictionary from data_.
 * Lookups read only that dictionary, so a table swaps nothing until Sort has run. Forget,
 * registered with ProcessState, drops the asset and the next lookup loads it again.
 */
using Velkin.Game.Base;
namespace Velkin.Game.Core;

/// <summary>A data asset mapping fonts to replacement fonts, loaded from the resources on first use.</summary>
public sealed class TranslationSwapperDatabase
{
    public const string RESOURCE_PATH = ContentPaths.TranslationSwapperDatabase;

    private static TranslationSwapperDatabase? _instance;

    private readonly Dictionary<Font, TranslationSwapperData> dict = new(ReferenceEqualityComparer.Instance);

    public TranslationSwapperDatabase(IEnumerable<TranslationSwapperData> data) => data_ = data.ToArray();

    public TranslationSwapperData[] data_ { get; }

    private static TranslationSwapperDatabase? instance
    {
        get
        {
            // A load that finds nothing leaves the field null, so the next lookup tries again.
            if (_instance == null)
            {
                _instance = Resources.Load<TranslationSwapperDatabase>(RESOURCE_PATH);
                _instance?.Sort();
            }
            return _instance;
        }
    }

    public void Sort()
    {
        foreach (TranslationSwapperData entry in data_)
        {
            // When two entries share a key, the later one wins.
            if (entry.key != null)
                dict[entry.key] = entry;
        }
    }

    /// <summary>The replacement of <paramref name="key"/>, or <paramref name="key"/> itself when the table has none.</summary>
    public static Font GetSwappedFont(Font key) =>
        instance != null && instance.dict.TryGetValue(key, out TranslationSwapperData? entry) && entry.font != null ? entry.font : key;

    static TranslationSwapperDatabase() => ProcessState.Register(typeof(TranslationSwapperDatabase), Forget);

    internal static void Forget() => _instance = null;
}
