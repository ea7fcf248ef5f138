namespace Velkin.Engine.Scenes;

/// <summary>Contact and trigger callbacks, delivered after each physics step.</summary>
public abstract partial class Behaviour
{
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A joint on this object broke with the given force (or torque); the joint is destroyed after this call.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }
}
