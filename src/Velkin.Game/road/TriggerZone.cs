using System.Collections;

namespace Velkin.Game.Road;

/// <summary>
/// A trigger volume that reports objects of chosen layers entering and leaving, and the zone becoming occupied
/// and vacant. Colliders are counted per object (its rigid body's, else its own), so a car of five colliders
/// enters once and leaves once. A report runs its bound event, then invokes its named messages on the object.
/// </summary>
public class TriggerZone : ContactBehaviour
{
    public LayerMask detectionLayer;
    public bool detectOnlyOnce;
    [NotCloned] public Dictionary<GameObject, int> detectedEntities = new();
    public UIEvent onEnter = new(), onExit = new(), onOccupied = new(), onVacant = new(), onReset = new();
    public float delay;
    public string[]? onEnterMessages, onExitMessages, onOccupiedMessages, onVacantMessages;
    public bool m_onEnterOnce, m_onExitOnce, m_onOccupiedOnce, m_onVacantOnce;

    public bool isOccupied => detectedEntities.Count > 0;

    private static GameObject EntityOf(Collider other) => other.attachedRigidbody is { } body ? body.gameObject : other.gameObject;

    private bool Detects(Collider other) => (detectionLayer.value & (1 << other.gameObject.layer)) != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Detects(other)) return;
        var entity = EntityOf(other);
        if (detectedEntities.Count == 0)
        {
            if (m_onOccupiedOnce) return;
            Fire(() => Report(onOccupied, entity, onOccupiedMessages));
            if (detectOnlyOnce) m_onOccupiedOnce = true;
        }
        if (detectedEntities.TryGetValue(entity, out int count))
        {
            detectedEntities[entity] = count + 1;
            return;
        }
        if (m_onEnterOnce) return;
        detectedEntities[entity] = 1;
        Fire(() => Report(onEnter, entity, onEnterMessages));
        if (detectOnlyOnce) m_onEnterOnce = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Detects(other)) return;
        var entity = EntityOf(other);
        if (!detectedEntities.TryGetValue(entity, out int count)) return;
        count--;
        detectedEntities[entity] = count;
        if (count <= 0)
        {
            if (m_onExitOnce) return;
            detectedEntities.Remove(entity);
            Fire(() => Report(onExit, entity, onExitMessages));
            if (detectOnlyOnce) m_onExitOnce = true;
        }
        if (detectedEntities.Count == 0 && !m_onVacantOnce)
        {
            Fire(() => Report(onVacant, entity, onVacantMessages));
            if (detectOnlyOnce) m_onVacantOnce = true;
        }
    }

    /// <summary>Runs the callback now, or after <see cref="delay"/> seconds of game time.</summary>
    public void Fire(Action callback)
    {
        if (delay <= 0f) callback();
        else StartCoroutine(Later(callback));
    }

    private IEnumerator Later(Action callback)
    {
        yield return new WaitForSeconds(delay);
        callback();
    }

    private static void Report(UIEvent bound, GameObject entity, string[]? messages)
    {
        bound.Invoke();
        if (entity) BroadcastMessage(entity, messages);
    }

    /// <summary>Invokes each named operation on the target's components that have one; others are skipped.</summary>
    public static void BroadcastMessage(GameObject target, string[]? messages)
    {
        if (messages is null) return;
        foreach (var name in messages) target.SendMessage(name);
    }

    public void Reset() => onReset.Invoke();

    protected override void OnDisable()
    {
        detectedEntities.Clear();
        m_onEnterOnce = m_onExitOnce = m_onOccupiedOnce = m_onVacantOnce = false;
        onReset.Invoke();
    }
}
