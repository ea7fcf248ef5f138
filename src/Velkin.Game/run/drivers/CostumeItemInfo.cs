using Velkin.Game.Base;
using static Velkin.Game.Run.Vehicles.CatalogueJson;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Drivers;

/// <summary>One costume. Its full id is "qz." + driver + "." + name, and five ids also end in ".cu".</summary>
public sealed class CostumeItemInfo
{
    public int index;
    public string id = "";
    public bool premium;
    public int driver;
    public string label = "";
    public string fbxName = "";
    public string animName = "";
    public int bonusCoins;
    public CrashEffect.Effect specialAbility = CrashEffect.Effect.None;
    public ObjectTrail.Trail objectTrail = ObjectTrail.Trail.None;
    public float jetpackYOffset;
    public float jetpackXRotation;
    public int overrideCoinCost = -1;
    public int overrideCanPurchaseCoins = -1;

    /// <summary>The stored form of an id to its full form: the "qz." prefix, and ".cu" on the five listed ids.</summary>
    public static string IdOnLoad(string stored)
    {
        if (stored.Length == 0) return stored;
        string full = "qz." + stored;
        foreach (var c in CostumeInfoSet.cockupArray)
            if (full == c) return full + ".cu";
        return full;
    }

    /// <summary>The inverse of <see cref="IdOnLoad"/>.</summary>
    public static string IdOnSave(string full)
    {
        string id = full;
        foreach (var c in CostumeInfoSet.cockupArray)
            if (id.StartsWith(c, StringComparison.Ordinal)) { id = id[..^3]; break; }
        if (id.StartsWith("qz.", StringComparison.Ordinal)) id = id[3..];
        return id;
    }

    public string GetAnimationPath() => ContentPaths.CostumeAnimationsFolder + "/" + animName;

    public string GetDollPath() => driver == 0 ? ContentPaths.DollMale : ContentPaths.DollFemale;

    public int GetCoinsCost() => overrideCoinCost >= 0 ? overrideCoinCost : premium ? 400 : 100;

    public bool GetCanPurchaseWithCoins() => overrideCanPurchaseCoins is -1 or 1;

    /// <summary>The costume's mesh template: the project's folder first, then the common one.</summary>
    public GameObject? LoadPrefab()
    {
        string first = DriverInfoSet.instance?.data.ElementAtOrDefault(driver)?.driverFirstName ?? "";
        return Resources.Load<GameObject>(ResourceRoot.name + "/" + ContentPaths.CostumesFolder + "/" + first + "/" + fbxName)
            ?? Resources.Load<GameObject>(ContentPaths.CommonCostumesFolder + "/" + first + "/" + fbxName);
    }

    /// <summary>
    /// Dresses a display doll: its mesh filters outside the head take, by position, the meshes of the
    /// costume template's filters. Extra template filters are ignored.
    /// </summary>
    public GameObject ApplyCostume(GameObject doll)
    {
        var targets = doll.GetComponentsInChildren<MeshFilter>(includeInactive: true)
            .Where(f => f.transform.parent?.name != "Head")
            .ToArray();
        var template = LoadPrefab();
        if (template is null) return doll;
        var instance = EngineObject.Instantiate(template);
        var sources = instance.GetComponentsInChildren<MeshFilter>(includeInactive: true);
        for (int i = 0; i < targets.Length && i < sources.Length; i++) targets[i].sharedMesh = sources[i].sharedMesh;
        EngineObject.DestroyImmediate(instance);
        return doll;
    }

    internal static CostumeItemInfo FromJson(Base.DataRecord m) => new()
    {
        id = IdOnLoad(String(m, "id") ?? ""),
        premium = Bool(m, "premium"),
        driver = Int(m, "driver", 0),
        fbxName = String(m, "fbxName") ?? "",
        animName = String(m, "animName") ?? "",
        bonusCoins = Int(m, "bonusCoins", 0),
        specialAbility = Enum(m, "specialAbility", CrashEffect.Effect.None),
        objectTrail = Enum(m, "objectTrail", ObjectTrail.Trail.None),
        jetpackYOffset = Float(m, "jetpackYOffset", 0f),
        jetpackXRotation = Float(m, "jetpackXRotation", 0f),
        overrideCoinCost = Int(m, "overrideCoinCost", -1),
        overrideCanPurchaseCoins = Int(m, "overrideCanPurchaseCoins", -1),
    };
}
