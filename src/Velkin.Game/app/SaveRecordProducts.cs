using Velkin.Game.Core;
using Velkin.Game.Online.Services;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.App;

/// <summary>The save record's view of the vehicle and costume catalogues and the purchase packs.</summary>
public sealed class SaveRecordProducts : IProductCatalogue
{
    public (int index, int bonusCoins) Vehicle(string productId)
    {
        int index = VehicleInfoSet.GetIndex(productId);
        return (index, index >= 0 ? VehicleInfoSet.Get(index)?.bonusCoins ?? 0 : 0);
    }

    public (int index, int bonusCoins) Costume(string productId)
    {
        int index = CostumeInfoSet.GetIndex(productId);
        return (index, index >= 0 ? CostumeInfoSet.Get(index)?.bonusCoins ?? 0 : 0);
    }

    public IReadOnlyList<string?>? PackContents(string productId) => PurchasePacks.GetPackFromPackProductID(productId)?.productIDs;

    public string? VehicleId(int index) => VehicleInfoSet.Get(index)?.id;

    public string? CostumeId(int index) => CostumeInfoSet.Get(index)?.id;

    /// <summary>Gives the save record its product view and sends its achievement progress to the games service.</summary>
    public static void Connect()
    {
        GameData.products = new SaveRecordProducts();
        GameData.achievementsReported -= Achievements.ApplyProgress;
        GameData.achievementsReported += Achievements.ApplyProgress;
    }
}
