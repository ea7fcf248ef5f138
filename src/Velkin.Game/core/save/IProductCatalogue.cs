namespace Velkin.Game.Core;

/// <summary>
/// What a bought product is, as the save record's purchase rule needs it: the vehicle or costume it unlocks
/// (catalogue index, -1 for none, and the coins it brings) and the products a pack holds. The catalogues and
/// the packs live above the save record, so the application hands it this view of them. Reports name
/// vehicles and costumes by their catalogue ids.
/// </summary>
public interface IProductCatalogue
{
    (int index, int bonusCoins) Vehicle(string productId);

    (int index, int bonusCoins) Costume(string productId);

    /// <summary>The products of the pack with this product id, or null when it is no pack.</summary>
    IReadOnlyList<string?>? PackContents(string productId);

    /// <summary>The catalogue id of a vehicle index, or null outside the catalogue.</summary>
    string? VehicleId(int index);

    /// <summary>The catalogue id of a costume index, or null outside the catalogue.</summary>
    string? CostumeId(int index);
}
