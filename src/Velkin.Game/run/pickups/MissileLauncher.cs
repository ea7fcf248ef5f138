/*
 * Opens and closes the roof launcher and mounts its missile. Awake instantiates the missile on
 * missileRef and hides the base; the ability event then shows the base and plays the opening
 * animation. Closing, when the ability ends or on the cliffed event, just triggers an animation,
 * and the base stays visible until DisableBase is called.
 */
using Velkin.Game.Run.Vehicles;
namespace Velkin.Game.Run.Pickups;

/// <summary>The roof launcher: opens while the missiles ability runs and holds the one missile on its mount.</summary>
public class MissileLauncher : Behaviour
{
    public const string BaseName = "Launcher_Base";

    public GameObject? missilePrefab;
    public Transform? missileRef;
    public GameObject? baseObject;
    public Animator? animator;
    public Missile? missile;

    protected override void Awake()
    {
        if (missilePrefab is not null && missileRef is not null)
        {
            var made = Instantiate(missilePrefab, missileRef.position, missileRef.rotation);
            made.transform.SetParent(missileRef, true);
            missile = made.GetComponent<Missile>();
            // Comes after Instantiate, so a missile enabled on creation finds no mount in ToMount
            // and keeps the pose passed above.
            if (missile is not null) missile.parentXForm = missileRef;
        }
        baseObject = transform.Find(BaseName)?.gameObject;
        baseObject?.SetActive(false);
        animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // Static events would keep a disabled launcher subscribed, so OnDisable removes both.
        VehicleAbilityManager.onPickupStatusChanged += ToggleLauncher;
        Vehicle.onVehicleCliffed += DisableLauncher;
    }

    protected override void OnDisable()
    {
        VehicleAbilityManager.onPickupStatusChanged -= ToggleLauncher;
        Vehicle.onVehicleCliffed -= DisableLauncher;
    }

    public void ToggleLauncher(Vehicle.Ability type, bool isOn)
    {
        if (!this || type != Vehicle.Ability.Missiles) return;
        if (isOn)
        {
            baseObject?.SetActive(true);
            animator?.SetTrigger("Enable");
        }
        else animator?.SetTrigger("Disable");
    }

    public void DisableLauncher()
    {
        // A destroyed launcher compares as false, so a late event does nothing.
        if (this) animator?.SetTrigger("Disable");
    }

    /// <summary>Called by the end of the closing animation.</summary>
    public void DisableBase() => baseObject?.SetActive(false);
}
