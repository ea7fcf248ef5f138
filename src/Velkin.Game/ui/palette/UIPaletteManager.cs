using Velkin.Game.Base;
namespace Velkin.Game.UI;

/// <summary>Every palette under "UIPalettes" in one lookup keyed "PaletteName.ID"; made on first use.</summary>
public class UIPaletteManager
{
    public const string Folder = ContentPaths.PaletteFolder;

    private static UIPaletteManager? _instance;
    private Dictionary<string, Color> colorLookup = new(StringComparer.Ordinal);
    private UIPaletteData[] data = [];

    /// <summary>Raised with the key after <see cref="OnPaletteUpdated"/> changed an existing key's colour.</summary>
    public static Action<string>? onPaletteColorUpdated;

    public static UIPaletteManager instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new UIPaletteManager();
                _instance.Load();
            }
            return _instance;
        }
    }

    static UIPaletteManager() => ProcessState.Register(typeof(UIPaletteManager), ResetForTests);

    /// <summary>Forgets the manager so the next use loads again (tests that swap the resources).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        onPaletteColorUpdated = null;
    }

    public static void Refresh() => instance.Load();

    public static string[] GetPaletteNames() => instance.data.Select(d => d.name).ToArray();

    public static string[] GetKeyNames(string paletteName) =>
        instance.data.Where(d => d.name == paletteName).SelectMany(d => d.colors.Select(c => c.ID)).ToArray();

    /// <summary>The key's colour; opaque magenta when it is unknown.</summary>
    public static Color GetColor(string key) => TryGetColor(key, out var c) ? c : new Color(1f, 0f, 1f, 1f);

    public static bool TryGetColor(string key, out Color color)
    {
        if (key is not null && instance.colorLookup.TryGetValue(key, out color)) return true;
        color = default;
        return false;
    }

    /// <summary>Merges one palette's colours: a changed existing key raises the event, a new key is added silently.</summary>
    public static void OnPaletteUpdated(UIPaletteData data)
    {
        var lookup = instance.colorLookup;
        foreach (var c in data.colors)
        {
            string key = data.name + "." + c.ID;
            if (lookup.ContainsKey(key))
            {
                lookup[key] = c.color;
                onPaletteColorUpdated?.Invoke(key);
            }
            else lookup[key] = c.color;
        }
    }

    private void Load()
    {
        var loaded = new List<UIPaletteData>();
        foreach (var asset in Resources.LoadAll(Folder))
        {
            var palette = asset switch
            {
                UIPaletteData d => d,
                TextAsset t => UIPaletteData.FromJson(t.name, t.text),
                _ => null,
            };
            if (palette is not null) loaded.Add(palette);
        }
        var lookup = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (var palette in loaded)
            foreach (var (key, color) in palette.GenerateData())
                // A key defined twice is a fault of the palette data: keep the first rather than fail the load.
                if (!lookup.TryAdd(key, color)) Debug.LogWarning($"UIPaletteManager: palette key '{key}' is defined twice; the first is kept");
        data = loaded.ToArray();
        colorLookup = lookup;
    }
}
