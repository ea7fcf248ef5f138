using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Pickups;

/// <summary>Armour rings fitted around the vehicle's body while it has armour points; a crash or cliff fall strips them all.</summary>
public class ArmorEffectsController : Behaviour
{
    public const float Margin = 1.05f;

    public GameObject[] armorRings = [];
    public Bounds vehicleBodyBounds;
    public MeshRenderer? myMesh;
    public VehicleAbilityManager? playerAbilities;

    /// <summary>
    /// Becomes a child of the body mesh <paramref name="parent"/>, centred on it and 5% larger than it. Sized from the
    /// mesh's own box in its own space: the world's box grows with a turned or scaled vehicle (the selection's display).
    /// </summary>
    public void SetScale(Transform parent)
    {
        myMesh = parent.GetComponent<MeshRenderer>();
        vehicleBodyBounds = myMesh?.bounds ?? new Bounds(parent.position, Vector3.One);
        var own = parent.GetComponent<MeshFilter>()?.sharedMesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        transform.SetParent(parent, false);
        transform.localPosition = own.center;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = own.size * Margin;
    }

    protected override void Start()
    {
        if (GameManager.instance is { } gm && gm) playerAbilities = gm.playerVehicle?.abilityManager;
    }

    protected override void OnEnable()
    {
        GameManager.onGameStarted += UpdateState;
        VehicleAbilityManager.onPickupStatusChanged += ArmorUpdateListener;
        Vehicle.onVehicleCliffed += TurnOff;
        Vehicle.onVehicleCrashed += TurnOff;
    }

    protected override void OnDisable()
    {
        GameManager.onGameStarted -= UpdateState;
        VehicleAbilityManager.onPickupStatusChanged -= ArmorUpdateListener;
        Vehicle.onVehicleCliffed -= TurnOff;
        Vehicle.onVehicleCrashed -= TurnOff;
    }

    public void ArmorUpdateListener(Vehicle.Ability type, bool isOn)
    {
        if (type == Vehicle.Ability.Armor) UpdateState();
    }

    public void UpdateState()
    {
        if (!this) return;
        foreach (var ring in armorRings) ring.SetActive(false);
        if (playerAbilities is not { } abilities || !abilities || !abilities.IsAbilityActive(Vehicle.Ability.Armor)) return;
        foreach (var ring in armorRings) ring.SetActive(true);
        if (myMesh is not null) vehicleBodyBounds = myMesh.bounds;
        if (armorRings.Length > 0) armorRings[0].transform.position = vehicleBodyBounds.center;
    }

    public void TurnOff()
    {
        if (!this || playerAbilities is not { } abilities || !abilities) return;
        // Each call takes one point; a crash leaves none.
        for (int guard = 0; abilities.GetCurrentArmorPoints() > 0 && guard < 16; guard++) abilities.DeactivateAbility(Vehicle.Ability.Armor);
    }
}
