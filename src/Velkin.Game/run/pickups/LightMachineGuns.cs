/*
 * Runs a vehicle's machine guns from the ability events. Switching on just raises firing; Update
 * then shows the platform, enables the guns and steps through gunList in slots of fireDelay,
 * calling Fire on one gun per slot. DisableLMGs, reached when the ability ends or on the cliffed
 * event, closes the guns and resets the cycle. AttachGunToMount has to fill gunList first, as
 * Update does nothing while it is empty.
 */
using Velkin.Game.Core;
using Velkin.Game.Run.Effects;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// The vehicle's gun set: while the machine-guns ability runs it shows its platform and fires its guns one at a
/// time, one shot at the start of each slot.
/// </summary>
public class LightMachineGuns : Behaviour
{
    public const string BaseName = "LMG_Base";

    public GameObject? gunPrefab;
    public float fireDelay = 0.125f;
    public float fireEffectsDuration = 0.1f;
    public float fireRange = 100f;
    public LayerMask bulletTravelMask;
    public GameObject? baseObject;
    public ObjectPool? casingPool;
    public List<MachineGun> gunList = [];
    public bool firing;
    public float fireTimer;
    public int gunIndex;
    /// <summary>
    /// -1 matches no gun, so the gun at gunIndex is free to fire.
    /// </summary>
    public int lastGunIndex = -1;

    protected override void Awake()
    {
        baseObject = transform.Find(BaseName)?.gameObject;
        casingPool = GetComponent<ObjectPool>();
    }

    /// <summary>A gun on the mount; the mount joins the platform, so it shows and hides with it.</summary>
    public void AttachGunToMount(Transform mount)
    {
        if (gunPrefab is null) return;
        var gun = Instantiate(gunPrefab, mount.position, mount.rotation);
        gun.transform.SetParent(mount, true);
        if (gun.GetComponent<AE_DisableObject>() is { } hide)
        {
            hide.self = false;
            hide.theObject = baseObject;
        }
        if (gun.GetComponent<MachineGun>() is { } machineGun) gunList.Add(machineGun);
        if (baseObject is not null) mount.SetParent(baseObject.transform, true);
    }

    protected override void OnEnable()
    {
        // Static events hold on to their subscribers, so OnDisable must undo both.
        VehicleAbilityManager.onPickupStatusChanged += ToggleLMGs;
        Vehicle.onVehicleCliffed += DisableLMGs;
    }

    protected override void OnDisable()
    {
        VehicleAbilityManager.onPickupStatusChanged -= ToggleLMGs;
        Vehicle.onVehicleCliffed -= DisableLMGs;
    }

    public void ToggleLMGs(Vehicle.Ability type, bool isOn)
    {
        if (!this || type != Vehicle.Ability.LMG) return;
        if (isOn) firing = true;
        else DisableLMGs();
    }

    public void DisableLMGs()
    {
        // Without the firing test, a second call would trigger the guns' closing animation again.
        if (!this || !firing) return;
        foreach (var gun in gunList) gun.Disable();
        fireTimer = 0f;
        gunIndex = 0;
        lastGunIndex = -1;
        firing = false;
    }

    protected override void Update()
    {
        if (!firing || gunList.Count == 0) return;
        // Done when firing finds the platform hidden; Enable also gives a gun the manager that its
        // Fire needs.
        if (baseObject is not null && !baseObject.activeSelf)
        {
            baseObject.SetActive(true);
            foreach (var gun in gunList) gun.Enable();
        }
        if (fireTimer < fireDelay)
        {
            if (gunIndex != lastGunIndex)
            {
                gunList[gunIndex].Fire();
                lastGunIndex = gunIndex;
            }
            fireTimer += Time.deltaTime;
            return;
        }
        // This frame just ends the slot; the shot comes on the next one. Two guns go 0, 1, 0; a
        // lone gun keeps index 0, so lastGunIndex is cleared to let it fire again.
        if (gunList.Count > 1) gunIndex = (gunIndex + 1) % gunList.Count;
        else lastGunIndex = -1;
        fireTimer = 0f;
    }
}
