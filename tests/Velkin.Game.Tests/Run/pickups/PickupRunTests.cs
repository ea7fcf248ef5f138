/*
 * Runs the game scene from its intro and checks the life of a pickup: spawned along the road,
 * collected by touch or dropped once it lies too far behind, with its kind then freed. The tests
 * find pickups by scanning the scene for active ones and collect them by moving the vehicle's
 * body, so the real collision path is used. PickupManager's records, the pool and the current
 * replay are then compared with what was collected. The last test drives the spawn hooks, which
 * can force a kind past the usual choice.
 */
using Velkin.Game.Core;
using Kind = Velkin.Game.Run.Pickups.PickupManager.PickupType;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Replays;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Run;

/// <summary>Pickups in the game scene, headless: spawned along the road, collected by the vehicle, left behind.</summary>
public sealed class PickupRunTests : RunFixture
{
    /// <summary>
    /// The vehicle and the pool are read only after the scene has loaded and the intro has started.
    /// </summary>
    private static (GameManager gm, Vehicle vehicle, PickupPool pool) StartRun()
    {
        var gm = LoadGameScene();
        gm.StartGameIntro();
        var vehicle = gm.playerVehicle!;
        return (gm, vehicle, PickupPool.instance!);
    }

    private static IEnumerable<Pickup> OnRoad() =>
        EngineObject.FindObjectsOfType<Pickup>().Where(p => p.gameObject.activeInHierarchy);

    [Fact]
    public void Sections_place_coins_along_the_road_from_their_spawn_points_and_the_vehicle_collects_them()
    {
        var (_, vehicle, pool) = StartRun();
        // The pool's prefabs must stand in the order of the kinds, because a kind's number is used
        // as the index.
        Assert.Equal(PickupManager.Kinds.Select(k => k.ToString()), pool.objects.Select(o => o.name));
        var coins = OnRoad().Where(p => p is CoinPickup).ToList();
        Assert.NotEmpty(coins);
        // The first run of the process is all coins for its first 250 m.
        Assert.All(OnRoad(), p => Assert.IsType<CoinPickup>(p));

        int before = GameData.coinsCollected;
        // The nearest coin ahead of the vehicle is taken; those behind it could be put back into
        // the pool while the test runs.
        var coin = coins.OrderBy(c => c.transform.position.Z).First(c => c.transform.position.Z > vehicle.rBody!.position.Z);
        var body = vehicle.rBody!;
        Collect(body, coin);
        Assert.Equal(before + GameData.GetCoinValue(), GameData.coinsCollected);
    }

    /// <summary>Sets the vehicle body on the pickup and lets the physics find the touch (the pool may place it again at once).</summary>
    private static void Collect(Rigidbody body, Pickup pickup)
    {
        var target = pickup.transform.position;
        bool Gone() => !pickup.gameObject.activeSelf || pickup.transform.position != target;
        for (int f = 0; f < 10 && !Gone(); f++)
        {
            // The body is set a little above and behind the pickup, and again before each frame,
            // because the vehicle would otherwise drive on from it.
            body.position = target + new Vector3(0f, 0.8f, -0.5f);
            Runtime.Frame(Step);
        }
        Assert.True(Gone(), $"{pickup.name} at {target} was not collected");
    }

    [Fact]
    public void Each_kind_is_collected_grants_its_ability_is_recorded_and_frees_its_kind()
    {
        var (_, vehicle, pool) = StartRun();
        var record = VelkinReplayManager.currentReplay!;
        var abilities = vehicle.abilityManager!;
        var body = vehicle.rBody!;
        foreach (int kind in PickupManager.Kinds)
        {
            var at = body.position + new Vector3(0f, -0.5f, 6f);
            PickupManager.pickups![kind].Spawn(at);
            // The touch of 1 cm tolerance singles out the pickup just spawned from others of its
            // kind that the road already holds.
            var pickup = OnRoad().Single(p => p.index == kind && (p.transform.position - at).Length() < 0.01f);
            Assert.True(PickupManager.pickups[kind].onField);
            var ability = PickupManager.vehicleAbilityByPickupType[kind];
            // Armour adds up in points while other abilities are only on or off, so the count
            // before is a number for both. Kinds without an ability are left out of the comparison
            // afterwards.
            int had = ability == Vehicle.Ability.None ? 0 : (ability == Vehicle.Ability.Armor ? abilities.GetCurrentArmorPoints() : abilities.IsAbilityActive(ability) ? 1 : 0);
            Collect(body, pickup);
            // Collecting must free the kind, or it would stay barred for the rest of the run.
            Assert.False(PickupManager.pickups[kind].onField);
            if (ability != Vehicle.Ability.None) Assert.Equal(had + 1, (ability == Vehicle.Ability.Armor ? abilities.GetCurrentArmorPoints() : abilities.IsAbilityActive(ability) ? 1 : 0));
        }
        Assert.NotEqual(CrashEffect.Effect.None, vehicle.myDriver!.crashEffect);
        // Claims go to the record's own list, the one its container stores and a watched run applies.
        var claimed = record.pickupsClaimed.Select(c => c.pickupIndex).ToArray();
        // The claims must come in the order of collection, which here is the order of the kinds.
        Assert.Equal(PickupManager.Kinds.Select(k => (int)k), claimed);
        Assert.Equal(0f, record.pickupsClaimed[0].duration);
        Assert.Null(record.pickups);
    }

    /// <summary>
    /// The limit is inclusive: 25 m behind is kept, 25.1 m is taken off the road and its kind
    /// freed.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(25.1f, false)]
    public void A_pickup_stays_up_to_25_metres_behind_the_vehicle(float behind, bool stays)
    {
        var (_, vehicle, _) = StartRun();
        var body = vehicle.rBody!;
        // Time is frozen so that the vehicle does not move during the frame and the distance stays
        // as set.
        Time.timeScale = 0f;
        // The 6 m to the side keep the pickup out of the vehicle's reach, so only the distance
        // rule can remove it.
        var at = new Vector3(body.position.X + 6f, body.position.Y, body.position.Z - behind);
        PickupManager.pickups![0].Spawn(at);
        var pickup = OnRoad().Single(p => (p.transform.position - at).Length() < 0.01f);
        Runtime.Frame(Step);
        Assert.Equal(stays, pickup.gameObject.activeSelf);
        Assert.Equal(stays, PickupManager.pickups[0].onField);
    }

    [Fact]
    public void A_forced_kind_is_placed_even_when_barred_and_leaves_the_rules_alone()
    {
        StartRun();
        var shield = PickupManager.pickups![(int)Kind.ShieldPickup];
        // Marking the kind as on the road bars it from the normal choice, so a shield can only
        // come from the hook.
        shield.onField = true;
        float next = shield.nextDistanceAllowed;
        int after = -1;
        PickupManager.onHandlePercentilesBefore = () => (int)Kind.ShieldPickup;
        PickupManager.onHandlePercentilesAfter = id => after = id;
        // The forced spawn goes round the chooser: the pool hands out one shield, but the last
        // kind, the next distance and the after hook stay untouched, as the checks below show.
        PickupManager.RequestSpawn(new Vector3(0f, 0f, -1900f));
        Assert.Equal(1, PickupPool.instance!.pickupPool!.CheckedOut((int)Kind.ShieldPickup));
        Assert.Equal(Kind.CoinPickup, PickupManager.lastSpawnType);
        Assert.Equal(next, shield.nextDistanceAllowed);
        Assert.Equal(-1, after);

        // A hook value past the kinds is no kind: the chooser decides and reports it.
        PickupManager.onHandlePercentilesBefore = () => PickupManager.Kinds.Length;
        PickupManager.RequestSpawn(new Vector3(0f, 0f, -1890f));
        Assert.Contains((Kind)after, PickupManager.Kinds);
    }
}
