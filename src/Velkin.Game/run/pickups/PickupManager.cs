using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// Chooses the kind of pickup each road spawn point gets: weighted by fixed chances and held back per kind
/// (not twice in a row, not while one is on the road, not before a distance, not while already held).
/// All its state is static and lives for the process; the scene component only resets it per run.
/// </summary>
public partial class PickupManager : Behaviour
{
    public delegate int HandlePercentilesBefore();
    public delegate void HandlePercentilesAfter(int id);

    public static PickupInfo[]? pickups;

    /// <summary>The Kinds in value order: a kind's value is its index in every per-kind table and in the pool.</summary>
    public static readonly PickupType[] Kinds = Enum.GetValues<PickupType>();

    // The eighth entry belongs to no kind.
    public static readonly Vehicle.Ability[] vehicleAbilityByPickupType = AbilitiesOfKinds();

    /// <summary>By ability value from 0 up: the kind that grants it.</summary>
    public static readonly PickupType[] pickupTypebyVehicleAbility = KindsByAbility();

    public static HandlePercentilesBefore? onHandlePercentilesBefore;
    public static HandlePercentilesAfter? onHandlePercentilesAfter;

    public static readonly float[] spawnChances = ChancesOfKinds(rangeLimit: false);
    public static readonly float[] rangeLimits = ChancesOfKinds(rangeLimit: true);

    // The per-kind tables in plain loops: queries over the enumerations compiled about 40 methods of their own
    // at the start.
    private static Vehicle.Ability[] AbilitiesOfKinds()
    {
        var abilities = new Vehicle.Ability[Kinds.Length + 1];
        for (int i = 0; i < Kinds.Length; i++) abilities[i] = Row(Kinds[i]).ability;
        abilities[Kinds.Length] = Vehicle.Ability.None;
        return abilities;
    }

    private static float[] ChancesOfKinds(bool rangeLimit)
    {
        var values = new float[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++) values[i] = rangeLimit ? Row(Kinds[i]).rangeLimit : Row(Kinds[i]).chance;
        return values;
    }

    private static PickupType[] KindsByAbility()
    {
        var abilities = (Vehicle.Ability[])EnumValues.From(typeof(Vehicle.Ability), 0);
        var kinds = new PickupType[abilities.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var ability = abilities[i];
            int granting = 0;
            foreach (var k in Kinds)
                if (Row(k).ability == ability)
                {
                    kinds[i] = k;
                    granting++;
                }
            if (granting != 1) throw new InvalidOperationException($"{granting} pickup kinds grant the ability {ability}");
        }
        return kinds;
    }

    public static PickupType lastSpawnType = PickupType.CoinPickup;


    /// <summary>
    /// A kind's row: the ability it grants, its chance weight and the least distance in metres between two of it. A
    /// new kind is one value of <see cref="PickupType"/>, one row here and one template where the pickups are built.
    /// </summary>
#pragma warning disable CS8524 // every named kind has its row; a value no kind has is not asked for
    private static (Vehicle.Ability ability, float chance, float rangeLimit) Row(PickupType kind) => kind switch
    {
        PickupType.CoinPickup => (Vehicle.Ability.None, 1f, 0f),
        PickupType.CrashEffectPickup => (Vehicle.Ability.None, 0.05f, 1000f),
        PickupType.ArmorPickup => (Vehicle.Ability.Armor, 0.1f, 500f),
        PickupType.ShieldPickup => (Vehicle.Ability.Shield, 0.1f, 1000f),
        PickupType.LMGPickup => (Vehicle.Ability.LMG, 0.1f, 750f),
        PickupType.LauncherPickup => (Vehicle.Ability.Missiles, 0f, 750f),
        PickupType.HourglassPickup => (Vehicle.Ability.Hourglass, 0.1f, 500f),
    };
#pragma warning restore CS8524

    /// <summary>Draws for the pickups come from their own stream, so the road's draws never shift them.</summary>
    internal static RandomSource source => RandomStreams.Of(RandomStream.Pickups);

    /// <summary>Uniform between both ends, both included.</summary>
    internal static Func<float, float, float> rangeInclusive = DrawRange;

    private static float DrawRange(float min, float max) =>
        min + (max - min) * (float)(source.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    private static float RangeInclusive(float min, float max) => rangeInclusive(min, max);

    protected override void Start() => Prepare();

    /// <summary>First time in the process: fresh records with random first distances; later runs: reset.</summary>
    public static void Prepare()
    {
        if (pickups is null)
        {
            pickups = new PickupInfo[spawnChances.Length];
            for (int i = 0; i < pickups.Length; i++) pickups[i] = new PickupInfo((PickupType)i, spawnChances[i], rangeLimits[i]);
            return;
        }
        foreach (var info in pickups) info.Reset();
        lastSpawnType = PickupType.CoinPickup;
    }

    static PickupManager() => ProcessState.Register(typeof(PickupManager), ForgetForTests);

    /// <summary>Forgets the process's records, as before the first run; for tests.</summary>
    internal static void ForgetForTests()
    {
        pickups = null;
        lastSpawnType = PickupType.CoinPickup;
        onHandlePercentilesBefore = null;
        onHandlePercentilesAfter = null;
        rangeInclusive = DrawRange;
    }

    public static void RequestSpawn(Vector3 pos)
    {
        int kind = ChooseSpawn();
        if (kind >= 0) SpawnChosen(kind, pos);
    }

    /// <summary>
    /// The kind a spawn point gets, chosen as <see cref="RequestSpawn"/> chooses it (the replay's hooks, the last kind,
    /// the next distance allowed, the kind marked on the field), without making the pickup; -1 with no pickup pool.
    /// <see cref="SpawnChosen"/> makes it later, so a road section chooses at its lay and places over the frames after.
    /// </summary>
    public static int ChooseSpawn()
    {
        if (PickupPool.instance is not { } pool || !pool) return -1;
        if (pickups is null) Prepare();
        var infos = pickups!;
        if (onHandlePercentilesBefore is { } before)
        {
            int forced = before();
            // A hook value past the Kinds would index out of the tables; such a value lets the chooser decide.
            if (forced >= 0 && forced < infos.Length)
            {
                infos[forced].onField = true;
                return forced;
            }
        }
        var chosen = Choose(infos, RangeInclusive);
        lastSpawnType = chosen.type;
        chosen.SetNextSpawnDistance();
        chosen.onField = true;
        onHandlePercentilesAfter?.Invoke((int)chosen.type);
        return (int)chosen.type;
    }

    /// <summary>Makes a pickup of a kind <see cref="ChooseSpawn"/> chose, at <paramref name="pos"/>.</summary>
    public static void SpawnChosen(int kind, Vector3 pos)
    {
        if (PickupPool.instance is { } pool && pool) pool.SpawnPickup(pos, kind);
    }

    /// <summary>The weighted walk over the eligible Kinds; a remainder left by float rounding takes the last eligible kind.</summary>
    internal static PickupInfo Choose(PickupInfo[] infos, Func<float, float, float> draw)
    {
        var eligible = new List<bool>(infos.Length);
        float sum = 0f;
        foreach (var info in infos)
        {
            bool ok = info.isEligible;
            eligible.Add(ok);
            if (ok) sum += info.chance;
        }
        float r = draw(0f, sum);
        PickupInfo? last = null;
        for (int i = 0; i < infos.Length; i++)
        {
            if (!eligible[i]) continue;
            last = infos[i];
            r -= infos[i].chance;
            if (r <= 0f) return infos[i];
        }
        return last ?? infos[0];
    }

    public static void ReleasePickup(int index)
    {
        if (pickups is { } infos && index >= 0 && index < infos.Length) infos[index].onField = false;
    }

    public static void SetNextPickupDistance(Vehicle.Ability type)
    {
        if (pickups is not { } infos) return;
        for (int i = (int)PickupType.ArmorPickup; i < infos.Length; i++)
        {
            if (vehicleAbilityByPickupType[i] != type) continue;
            infos[i].SetNextSpawnDistance();
            return;
        }
    }

    public static void ApplyPickup(int index, float duration)
    {
        if (index < 0 || index >= vehicleAbilityByPickupType.Length) return;
        var ability = vehicleAbilityByPickupType[index];
        if (ability == Vehicle.Ability.None) return;
        PlayerVehicle()?.abilityManager?.ActivateAbilityForReplay(ability, duration);
    }

    internal static Vehicle? PlayerVehicle() =>
        GameManager.instance is { } gm && gm && gm.playerVehicle is { } v && v ? v : null;
}
