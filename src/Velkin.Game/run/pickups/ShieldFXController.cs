/*
 * Listens to the static ability and vehicle events while enabled and drives the player's shield
 * bubble from them. ToggleShield starts Grow and turns prop collisions off. Update watches the
 * remaining time and calls TurnOff, which the crash and cliff events also reach, and Shrink then
 * hides the mesh and turns collisions on again. The on flag lets TurnOff act once per start.
 */
using System.Collections;
using Velkin.Game.Run.Audio;
using Velkin.Game.Run.Control;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Run.Pickups;

/// <summary>
/// The shield bubble around the vehicle: grows when the shield starts, shrinks away in its last second or at a crash
/// or cliff fall, and holds prop collisions off from its start until it has shrunk.
/// </summary>
public class ShieldFXController : Behaviour
{
    public ParticleSystem? fx;
    public GameObject? mesh;
    public Transform? meshXForm;
    public float scaleUpDuration = 0.3f;
    public float scaleDownDuration = 1f;
    public float shieldDuration;
    public Vector3 initScale = Vector3.One;
    public bool on;
    public VehicleAbilityManager? abilityManager;

    protected override void Awake()
    {
        meshXForm = mesh?.transform;
        if (meshXForm is not null) initScale = meshXForm.localScale;
    }

    protected override void OnEnable()
    {
        VehicleAbilityManager.onPickupStatusChanged += ToggleShield;
        Vehicle.onVehicleCliffed += TurnOff;
        Vehicle.onVehicleCrashed += TurnOff;
    }

    protected override void OnDisable()
    {
        VehicleAbilityManager.onPickupStatusChanged -= ToggleShield;
        Vehicle.onVehicleCliffed -= TurnOff;
        Vehicle.onVehicleCrashed -= TurnOff;
    }

    public void ToggleShield(Vehicle.Ability type, bool isOn)
    {
        // The shield's end announcement is ignored here, because Update has already begun the
        // shrinking before the time runs out.
        if (!this || type != Vehicle.Ability.Shield || !isOn) return;
        // Every vehicle's bubble hears the announcement; only the player's shows it.
        var player = GameManager.instance?.playerVehicle;
        if (player is null || !player || GetComponentInParent<Vehicle>() != player) return;
        fx?.Play();
        on = true;
        abilityManager = player.abilityManager;
        // An activation sets its duration before it announces itself, so a stored or replayed
        // length is the one read here.
        shieldDuration = abilityManager?.GetAbilityDuration(Vehicle.Ability.Shield) ?? 0f;
        StartCoroutine(Grow());
        GameManager.SetPropCollisionsEnabled(false);
    }

    protected override void Update()
    {
        if (!on || abilityManager is not { } abilities || !abilities) return;
        // The product is the seconds left: 15 s at a share of 0.06 leaves 0.9 s, which is within
        // the default 1 s of shrinking, so the bubble starts to close.
        if (scaleDownDuration >= shieldDuration * abilities.GetNormalizedTimeRemaining(Vehicle.Ability.Shield)) TurnOff();
    }

    public void TurnOff()
    {
        if (!this || !on) return;
        on = false;
        fx?.Stop();
        AudioManager.instance?.PlaySoundEffect(AudioManager.SoundType.ShieldPickupOff);
        StartCoroutine(Shrink());
    }

    private IEnumerator Grow()
    {
        if (meshXForm is null) yield break;
        meshXForm.localScale = Vector3.Zero;
        mesh!.SetActive(true);
        float s = 0f;
        while (true)
        {
            s += Time.deltaTime;
            // Tested before the division below, so a scaleUpDuration of zero goes straight to full
            // size.
            if (s >= scaleUpDuration) break;
            meshXForm.localScale = initScale * MathF.Min(s / scaleUpDuration, 1f);
            yield return null;
        }
        meshXForm.localScale = initScale;
    }

    private IEnumerator Shrink()
    {
        float s = 0f;
        // Without a mesh transform the loop is skipped and prop collisions come back at once.
        while (meshXForm is not null)
        {
            s += Time.deltaTime;
            meshXForm.localScale = initScale * MathF.Max(1f - s / scaleDownDuration, 0f);
            if (s >= scaleDownDuration) break;
            yield return null;
        }
        mesh?.SetActive(false);
        if (meshXForm is not null) meshXForm.localScale = initScale;
        GameManager.SetPropCollisionsEnabled(true);
    }
}
