namespace Velkin.Game.Online.Services;

/// <summary>One store product with its localised price.</summary>
public sealed class StoreProduct
{
    public string productIdentifier { get; set; } = "";

    public string localizedTitle { get; set; } = "";

    public string localizedDescription { get; set; } = "";

    /// <summary>The price as display text.</summary>
    public string price { get; set; } = "";

    public string priceCurrencyCode { get; set; } = "";

    /// <summary>The price in millionths of the currency unit.</summary>
    public long priceAmountMicros { get; set; }

    public DateTime validTil { get; set; }

    public decimal localizedPrice
    {
        get => priceAmountMicros / 1_000_000m;
        set => priceAmountMicros = (long)((double)value * 1_000_000.0);
    }
}
