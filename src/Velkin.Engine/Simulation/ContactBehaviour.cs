using Velkin.Engine.Scenes;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A behaviour that hears of its object's contacts and trigger overlaps, delivered after each physics step. The
/// callbacks live here rather than on <see cref="Behaviour"/> because they speak of colliders, which the scene layer
/// below the physics does not know.
/// </summary>
public abstract class ContactBehaviour : Behaviour
{
    [NotCloned] private bool countedAsListener;
    [NotCloned] private int countedInEpoch;

    // The contact pass gathers nothing while no collision callback exists anywhere; it learns of the first here.
    internal override void EngineAwake()
    {
        base.EngineAwake();
        if ((PhysicsCallbacks.Overridden(GetType()) & PhysicsCallback.AnyCollision) == 0) return;
        countedAsListener = true;
        countedInEpoch = PhysicsWorld.Instance.listenerEpoch;
        PhysicsWorld.Instance.collisionListeners++;
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        if (!countedAsListener) return;
        countedAsListener = false;
        // One counted before a reset of the world is no longer in its count.
        var world = PhysicsWorld.Instance;
        if (countedInEpoch == world.listenerEpoch && world.collisionListeners > 0) world.collisionListeners--;
    }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
}
