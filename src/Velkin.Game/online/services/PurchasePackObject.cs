/*
 * Describes a catalogue pack and converts it with BuildPack into the form PurchasePacks registers;
 * priority only orders that loading.
 */
namespace Velkin.Game.Online.Services;

/// <summary>A pack defined in the game's own resources.</summary>
public sealed class PurchasePackObject
{
    public enum Priority
    {
        VeryLow = 0,
        Low = 1,
        Normal = 2,
        High = 3,
        VeryHigh = 4,
    }

    public string identifier { get; set; } = "";

    public IReadOnlyList<string> productsToUnlock { get; set; } = [];

    public string title { get; set; } = "";

    public int priceTier { get; set; } = 1;

    public Priority priority { get; set; } = Priority.Normal;

    public bool hideFromStore { get; set; }

    /// <summary>
    /// An empty title falls back to the identifier, and a "t9n:" prefix is cut, so "t9n:PACK"
    /// becomes the key "PACK". A hidden pack is still built, but its isValid is false.
    /// </summary>
    public PurchasePacks.Pack BuildPack() => new(identifier)
    {
        productIDs = productsToUnlock.ToArray(),
        forceInvalid = hideFromStore,
        priceTier = priceTier,
        title = title.Length == 0 ? identifier : title.StartsWith("t9n:", StringComparison.Ordinal) ? title[4..] : title,
    };
}
