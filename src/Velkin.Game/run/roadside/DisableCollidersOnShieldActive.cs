using Velkin.Game.Run.Control;
namespace Velkin.Game.Run.Roadside;

/// <summary>A roadside prop placed while the vehicle is protected keeps its solid colliders off until it goes back to its pool.</summary>
public class DisableCollidersOnShieldActive : Behaviour
{
    public Collider[] colliders = [];
    public bool collidersDisabled;

    protected override void OnEnable()
    {
        if (!GameManager.GetPropCollisionsEnabled()) DisableColliders();
    }

    protected override void OnDisable()
    {
        if (collidersDisabled) EnableColliders();
        colliders = [];
    }

    public void DisableColliders()
    {
        Gather();
        foreach (var c in colliders) c.enabled = false;
        collidersDisabled = true;
    }

    public void EnableColliders()
    {
        Gather();
        foreach (var c in colliders) c.enabled = true;
        collidersDisabled = false;
    }

    private void Gather()
    {
        // What only hides the driver from the cameras (a crown) meets no vehicle: it stays, protection or not.
        if (colliders.Length == 0) colliders = GetComponentsInChildren<Collider>(true).Where(static c => !c.isTrigger && SolidLayers.Meets(c.gameObject.layer)).ToArray();
    }
}
