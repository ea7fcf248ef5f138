using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Run.Pickups;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Screens.Selection;

/// <summary>
/// The display of vehicle selection: one vehicle template standing at this object's pose, fitted with its
/// special weapon, shield or armour so the player sees what it carries. The weapon models belong to the scene
/// and move from vehicle to vehicle.
/// </summary>
public class CarSelection : Behaviour
{
    public const string LauncherPath = "Body/Weapons/Launcher_Ref";
    public const string LeftGunPath = "Body/Weapons/LMG_Ref/MachineGun_ref_L";
    public const string RightGunPath = "Body/Weapons/LMG_Ref/MachineGun_ref_R";
    public const string EffectsPath = "Body/FX";
    public const string ShieldMeshPath = "Body/FX/ShieldFX/ShieldMesh";
    public const string ShieldParticlesPath = "Body/FX/ShieldFX/Particle System";
    public const string BodyMeshPath = "Body/Mesh/Body";
    public const float ShadowDistance = 15f;

    public static CarSelection? instance;

    public GameObject? launcher;
    public GameObject? lmg_left;
    public GameObject? lmg_right;
    public GameObject? armorEffects;
    public int carIndex = -1;
    public GameObject? currentCar;

    /// <summary>
    /// The length the display scales a vehicle towards so a unicycle and a bus both read on the stage (0: as built);
    /// the scale stays within <see cref="minScale"/> and <see cref="maxScale"/>.
    /// </summary>
    public float fitLength;
    public float minScale = 0.6f;
    public float maxScale = 1.6f;
    /// <summary>
    /// The most a vehicle may stand above the pose and reach out from its turning axis, whatever its length (0: no
    /// limit): a tall short vehicle scaled up by its length would otherwise reach over what hangs above the stage,
    /// and a wide one past the plate.
    /// </summary>
    public float fitHeight;
    public float fitRadius;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        Application.targetFrameRate = 60;
        QualitySettings.shadowDistance = ShadowDistance;
        instance = this;
        if (!GameData.IsLoaded()) return;
        if (GameData.IsTrialComplete()) SetCar(GameData.GetTrialVehicle());
        else if (VehicleScreen.showThisVehicle >= 0) SetCar(VehicleScreen.showThisVehicle);
        else SetCar(GameData.GetVehicle());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SetCar(int index)
    {
        if (index == carIndex) return;
        foreach (var part in new[] { launcher, lmg_left, lmg_right, armorEffects })
        {
            if (part is null || !part) continue;
            part.transform.SetParent(transform, false);
            part.SetActive(false);
        }
        if (currentCar is not null && currentCar) Destroy(currentCar);
        currentCar = null;
        carIndex = index;
        if (VehicleInfoSet.Get(index) is not { } info || Resources.Load<GameObject>(info.GetPrefabPath()) is not { } template) return;

        var car = Instantiate(template, transform.position, transform.rotation, transform);
        currentCar = car;
        foreach (var body in car.GetComponentsInChildren<Rigidbody>(true))
        {
            body.isKinematic = true;
            body.interpolation = RigidbodyInterpolation.None;
        }
        car.GetComponent<Vehicle>()?.DisableEffects();
        var root = car.transform;
        // What the vehicle carries is drawn with it, so it is mounted before the vehicle is measured.
        MountAbility(root, info.specialAbility);
        Fit(root);
        StandOnPose(root);
        if (info.specialAbility == Vehicle.Ability.Armor && armorEffects is not null && armorEffects && root.Find(BodyMeshPath) is { } bodyMesh)
        {
            armorEffects.SetActive(true);
            armorEffects.GetComponent<ArmorEffectsController>()?.SetScale(bodyMesh);
            armorEffects.transform.localRotation = Quaternion.Identity;
            foreach (var ring in armorEffects.GetComponent<ArmorEffectsController>()?.armorRings ?? []) ring.SetActive(true);
        }
    }

    private void MountAbility(Transform root, Vehicle.Ability ability)
    {
        switch (ability)
        {
            case Vehicle.Ability.Missiles:
                Mount(launcher, root.Find(LauncherPath), false);
                break;
            case Vehicle.Ability.LMG:
                Mount(lmg_left, root.Find(LeftGunPath), true);
                Mount(lmg_right, root.Find(RightGunPath), true);
                break;
            case Vehicle.Ability.Shield:
                if (root.Find(ShieldMeshPath) is { } shield)
                {
                    shield.localScale = shield.GetComponentInParent<ShieldFXController>()?.initScale ?? shield.localScale;
                    shield.gameObject.SetActive(true);
                }
                root.Find(ShieldParticlesPath)?.GetComponent<ParticleSystem>()?.Play();
                break;
        }
    }

    private static void Mount(GameObject? part, Transform? at, bool unitScale)
    {
        if (part is null || !part || at is null) return;
        part.transform.SetParent(at, false);
        part.transform.localPosition = Vector3.Zero;
        part.transform.localRotation = Quaternion.Identity;
        if (unitScale) part.transform.localScale = Vector3.One;
        part.SetActive(true);
    }

    /// <summary>
    /// Lifts or lowers the vehicle so it stands on the pose: its lowest tyre, hanging at full droop as a kinematic
    /// body's wheels do, or its lowest part when it shows no wheels (tracks, runners, a skirt). A template rests its
    /// tyres at y = 0 with the suspension half compressed, so standing it there as built sinks the drooped wheels
    /// into the plate.
    /// </summary>
    private void StandOnPose(Transform car)
    {
        float? lowest = null;
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>())
        {
            if (wheel.transform.Find(Wheel.MeshName) is null) continue;
            wheel.GetWorldPose(out var centre, out _);
            float bottom = centre.Y - wheel.radius * wheel.transform.lossyScale.Y;
            lowest = lowest is { } l ? MathF.Min(l, bottom) : bottom;
        }
        // The shield's bubble round the vehicle is no part it stands on.
        var effects = car.Find(EffectsPath);
        if (lowest is null)
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
                if (effects is null || !r.transform.IsChildOf(effects))
                    lowest = lowest is { } l ? MathF.Min(l, r.bounds.min.Y) : r.bounds.min.Y;
        if (lowest is { } low) car.position += new Vector3(0f, transform.position.Y - low, 0f);
    }

    /// <summary>
    /// Frames the vehicle by what it draws: scaled so its longest horizontal extent nears <see cref="fitLength"/>,
    /// never taller than <see cref="fitHeight"/> nor reaching further than <see cref="fitRadius"/> from the turning
    /// axis, and moved so the middle of its footprint stands on that axis: a vehicle built off its middle would
    /// otherwise swing round the plate as it turns.
    /// </summary>
    private void Fit(Transform car)
    {
        var renderers = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToArray();
        if (renderers.Length == 0) return;
        // Measured square to the world, so the turntable's angle does not change the size.
        var turned = car.rotation;
        car.rotation = Quaternion.Identity;
        var bounds = renderers[0].bounds;
        foreach (var r in renderers)
        {
            bounds.Encapsulate(r.bounds.min);
            bounds.Encapsulate(r.bounds.max);
        }
        var middle = bounds.center - car.position;
        car.rotation = turned;
        float length = MathF.Max(bounds.size.X, bounds.size.Z);
        if (length <= 0.01f) return;
        float scale = fitLength > 0f ? Math.Clamp(fitLength / length, minScale, maxScale) : 1f;
        if (fitHeight > 0f && bounds.size.Y > 0.01f) scale = MathF.Min(scale, fitHeight / bounds.size.Y);
        float reach = 0.5f * MathF.Sqrt(bounds.size.X * bounds.size.X + bounds.size.Z * bounds.size.Z);
        if (fitRadius > 0f) scale = MathF.Min(scale, fitRadius / reach);
        car.localScale = new Vector3(scale, scale, scale);
        car.localPosition = new Vector3(-middle.X * scale, car.localPosition.Y, -middle.Z * scale);
    }

    static CarSelection() => ProcessState.Register(typeof(CarSelection), ResetStatics);

    private static void ResetStatics()
    {
        instance = null;
    }
}
