using System.Collections;
using Velkin.Game.Core;

namespace Velkin.Game.Run.Effects;

/// <summary>After a delay of game time, switches its object off or hands it back to its pool.</summary>
public class TimedDisableOnEnable : Behaviour
{
    public float delay = 2f;
    public ObjectPool? pool;

    // Disabling the object stops the routine, so a re-enable always starts a fresh wait.
    protected override void OnEnable() => StartCoroutine(DisableAfterDelay());

    private IEnumerator DisableAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        if (pool is not null && pool) pool.ReleaseObject(gameObject);
        else gameObject.SetActive(false);
    }
}
