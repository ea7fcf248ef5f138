/*
 * Checks the vehicle, costume and driver catalogues: prices, lookup by id, group and driver, the
 * fixed indices other rules use, purchases and the dressing of a doll. Some tests build small sets
 * by hand and call OnEnable, which fills the lookup lists; others read the shared instances. Those
 * instances and GameData are static, so the process state is reset before and after every test.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Run.Drivers;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class CatalogueTests : IDisposable
{
    public CatalogueTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    /// <summary>
    /// Special outranks premium: 2000 when both are set, against 1000 for premium alone and 500 for
    /// neither. An override of 0 is a real price, while a negative one such as -1 or -5 means no
    /// override.
    /// </summary>
    [Theory]
    [InlineData(false, false, -1, 500)]
    [InlineData(false, true, -1, 1000)]
    [InlineData(true, true, -1, 2000)]
    [InlineData(true, false, 0, 0)]
    [InlineData(false, false, -5, 500)]
    public void Vehicle_price_follows_category_unless_overridden(bool special, bool premium, int overrideCost, int expected)
    {
        Assert.Equal(expected, new VehicleInfo { special = special, premium = premium, overrideCoinCost = overrideCost }.GetCoinsCost());
    }

    [Fact]
    public void Vehicle_sets_groups_and_duplicate_ids()
    {
        var set = new VehicleInfoSet
        {
            data = new[]
            {
                new VehicleInfo { id = "a", groupId = "g1" },
                new VehicleInfo { id = "b", groupId = "g2", premium = true, special = true },
                new VehicleInfo { id = "a", groupId = "g1", premium = true },
            },
        };
        set.OnEnable();
        // Enabled twice on purpose: the lists must be rebuilt, not added to, or each index would
        // appear twice.
        set.OnEnable();
        Assert.Equal(new[] { 0 }, set.standardSet);
        Assert.Equal(new[] { 2 }, set.premiumSet);
        // Entry b is both premium and special, yet it is listed as special alone.
        Assert.Equal(new[] { 1 }, set.specialSet);
        // Of two entries with the same id the later one wins the lookup, while the group still
        // lists both.
        Assert.Equal(2, set.IndexOf("a"));
        Assert.Equal(new[] { 0, 2 }, set.GetGroup("g1"));
        Assert.Equal(2, set.data[2].index);
        Assert.Equal(Global.ResourceRoot + "/Vehicles/GhostCar", set.data[0].GetPrefabGhostPath());
    }

    [Fact]
    public void Costume_ids_gain_and_lose_prefix_and_ending()
    {
        // The first id gains both prefix and ending, but brob.chef gains just the prefix, so the
        // ending depends on the id. Saving strips both again.
        Assert.Equal("qz.zeela.frank.cu", CostumeItemInfo.IdOnLoad("zeela.frank"));
        Assert.Equal("zeela.frank", CostumeItemInfo.IdOnSave("qz.zeela.frank.cu"));
        Assert.Equal("qz.brob.chef", CostumeItemInfo.IdOnLoad("brob.chef"));
        Assert.Equal("", CostumeItemInfo.IdOnLoad(""));
    }

    [Fact]
    public void Costume_order_lists_are_split_but_not_trimmed()
    {
        var set = new CostumeInfoSet
        {
            data = new[] { new CostumeItemInfo { id = "qz.brob.a" }, new CostumeItemInfo { id = "qz.brob.b" } },
            orderLists = new[] { " brob.b,brob.a ", "brob.a, brob.b" },
        };
        set.OnEnable();
        Assert.Equal(new[] { 1, 0 }, set.driverSet[0]);
        // Spaces around the whole list do no harm, as the first list shows, but the space after a
        // comma stays in the id. So " brob.b" is not found and leaves -1 in its place, which keeps
        // the later positions unshifted.
        Assert.Equal(new[] { 0, -1 }, set.driverSet[1]);
        Assert.Null(set.GetCostume(-1));
        Assert.Null(set.GetCostume(2));
        // A driver's list is walked by screens with their own counters: outside it, or on an unknown id, no costume.
        Assert.Equal("qz.brob.b", set.GetDriverCostume(0, 0)?.id);
        // Position 1 of this driver holds -1, so the unknown id gives no costume; the next lines
        // go past either end of a list and past the last driver.
        Assert.Null(set.GetDriverCostume(1, 1));
        Assert.Null(set.GetDriverCostume(0, 2));
        Assert.Null(set.GetDriverCostume(0, -1));
        Assert.Null(set.GetDriverCostume(2, 0));
        Assert.Equal(400, new CostumeItemInfo { premium = true }.GetCoinsCost());
        Assert.Equal(0, new CostumeItemInfo { premium = true, overrideCoinCost = 0 }.GetCoinsCost());
        Assert.False(new CostumeItemInfo { overrideCanPurchaseCoins = 0 }.GetCanPurchaseWithCoins());
    }

    [Fact]
    public void Shipped_catalogues_load_with_the_fixed_indices_the_rules_rely_on()
    {
        var vehicles = VehicleInfoSet.instance!;
        // The GameData constants are positions in the catalogue, so reordering or removing entries
        // would make them point at something else.
        Assert.True(vehicles.data.Length > GameData.CHRISTMAS_VEHICLE);
        var costumes = CostumeInfoSet.instance!;
        Assert.True(costumes.data.Length > GameData.SANTA_COSTUME_F);
        Assert.Equal(1, costumes.data[GameData.SANTA_COSTUME_F].driver);
        Assert.Equal(0, costumes.data[GameData.SANTA_COSTUME_M].driver);
        // A -1 would mean that an order list names a costume the catalogue lacks.
        Assert.DoesNotContain(-1, costumes.driverSet[0]);
        Assert.DoesNotContain(-1, costumes.driverSet[1]);
        Assert.Equal(2, DriverInfoSet.instance!.data.Length);
    }

    [Fact]
    public void Buying_the_piggy_bank_twice_credits_it_once()
    {
        SaveRecordProducts.Connect();
        // A fresh record, so the coins counted at the end come from these two calls.
        GameData.current = new GameData();
        string piggy = VehicleInfoSet.instance!.data[GameData.PIGGYBANK_VEHICLE].id;
        GameData.ApplyNonConsumable(piggy);
        GameData.ApplyNonConsumable(piggy);
        Assert.True(GameData.piggybankOwned);
        Assert.True(GameData.GetVehiclePurchased(GameData.PIGGYBANK_VEHICLE));
        Assert.Equal(VehicleInfoSet.instance.data[GameData.PIGGYBANK_VEHICLE].bonusCoins, GameData.coinsFromIAP);
    }

    [Fact]
    public void Dressing_a_doll_pairs_mesh_filters_by_position_and_keeps_the_head()
    {
        var doll = new GameObject("Doll");
        var head = new GameObject("Head", doll.transform);
        var face = new GameObject("Face", head.transform).AddComponent<MeshFilter>();
        var body = new GameObject("Body", doll.transform).AddComponent<MeshFilter>();
        var legs = new GameObject("Legs", doll.transform).AddComponent<MeshFilter>();
        var faceMesh = new Mesh();
        face.sharedMesh = faceMesh;

        var template = GameObject.CreateTemplate("Brob_Test");
        var coat = new Mesh();
        new GameObject("Coat", template.transform).AddComponent<MeshFilter>().sharedMesh = coat;
        // The path is made of the driver's first name and the costume's fbxName, so it must agree
        // with the "Brob" and "Brob_Test" given below.
        Resources.Register(Global.ResourceRoot + "/Costumes/Brob/Brob_Test", template);
        DriverInfoSet.instance = new DriverInfoSet { data = new[] { new DriverInfo { driverFirstName = "Brob" } } };

        new CostumeItemInfo { driver = 0, fbxName = "Brob_Test" }.ApplyCostume(doll);
        Assert.Same(faceMesh, face.sharedMesh);
        // Filters outside the head are paired in hierarchy order: the body takes the coat, and the
        // legs, with no second filter in the costume, are left without a mesh.
        Assert.Same(coat, body.sharedMesh);
        Assert.Null(legs.sharedMesh);
        // The costume copy made for dressing must not stay behind in the scene.
        Assert.Null(GameObject.Find("Brob_Test(Clone)"));
        // Drops the one-driver set, which would otherwise stay in the static instance.
        DriverInfoSet.instance = null;
    }
}
