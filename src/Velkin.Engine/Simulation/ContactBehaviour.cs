using Velkin.Engine.Scenes;

namespace Velkin.Engine.Simulation;

/// <summary>
/// A behaviour that hears of its object's contacts and trigger overlaps, delivered after each physics step. The
/// callbacks live here rather than on <see cref="Behaviour"/> because they speak of colliders, which the scene layer
/// below the physics does not know.
/// </summary>
public abstract class ContactBehaviour : Behaviour
{
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
}
