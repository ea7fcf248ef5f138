using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velkin.Engine.Simulation;

[Flags]
internal enum PhysicsCallback
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    AnyCollision = CollisionEnter | CollisionStay | CollisionExit,
}

/// <summary>
/// Delivers contact and trigger callbacks to the behaviours of a collider's object and of its body's
/// object. Only types that override a callback are called, and no event object is built when nobody
/// listens. As the game expects, behaviours receive them even while disabled.
/// </summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, PhysicsCallback> Overrides = new();

    /// <summary>The callbacks a behaviour type overrides.</summary>
    public static PhysicsCallback Overridden(Type type) => Overrides.GetOrAdd(type, Scan);

    public static PhysicsCallback Wanted(Collider c)
    {
        var mask = Of(c.gameObject);
        var rb = c.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, c.gameObject)) mask |= Of(rb.gameObject);
        return mask;
    }

    public static void Collision(Collider receiver, PhysicsCallback kind, Collision collision)
    {
        Send(receiver.gameObject, kind, collision, null);
        var rb = receiver.attachedRigidbody;
        if (rb is not null && !ReferenceEquals(rb.gameObject, receiver.gameObject)) Send(rb.gameObject, kind, collision, null);
    }

    /// <summary>A trigger pair to the collider's own object; a collider on its body's object hears it through the body instead.</summary>
    public static void TriggerToCollider(Collider receiver, PhysicsCallback kind, Collider other)
    {
        var go = receiver.gameObject;
        if (receiver.attachedRigidbody is { } rb && ReferenceEquals(rb.gameObject, go)) return;
        if ((Of(go) & kind) != 0) Send(go, kind, null, other);
    }

    /// <summary>A trigger pair to a body's object, once per body whatever number of its colliders overlap.</summary>
    public static void TriggerToBody(Rigidbody body, PhysicsCallback kind, Collider other)
    {
        var go = body.gameObject;
        if ((Of(go) & kind) != 0) Send(go, kind, null, other);
    }

    private static PhysicsCallback Of(GameObject go)
    {
        if (!go.activeInHierarchy) return PhysicsCallback.None;
        var mask = PhysicsCallback.None;
        foreach (var c in go.componentList)
            if (c is ContactBehaviour b) mask |= Overrides.GetOrAdd(b.GetType(), Scan);
        return mask;
    }

    // Contacts stay for many steps, so this runs every step: the behaviours are taken into a rented array (a
    // callback may add or remove components, or send again), and the calls are static lambdas, no closure a call.
    private static void Send(GameObject go, PhysicsCallback kind, Collision? collision, Collider? other)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        var list = go.componentList;
        int count = list.Count;
        var components = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            list.CopyTo(components);
            for (int i = 0; i < count; i++)
            {
                if (components[i] is not ContactBehaviour b || b.isDestroyed) continue;
                if ((Overrides.GetOrAdd(b.GetType(), Scan) & kind) == 0) continue;
                switch (kind)
                {
                    case PhysicsCallback.CollisionEnter: Guard.Call(b, collision!, static (x, c) => x.OnCollisionEnter(c)); break;
                    case PhysicsCallback.CollisionStay: Guard.Call(b, collision!, static (x, c) => x.OnCollisionStay(c)); break;
                    case PhysicsCallback.CollisionExit: Guard.Call(b, collision!, static (x, c) => x.OnCollisionExit(c)); break;
                    case PhysicsCallback.TriggerEnter: Guard.Call(b, other!, static (x, o) => x.OnTriggerEnter(o)); break;
                    case PhysicsCallback.TriggerStay: Guard.Call(b, other!, static (x, o) => x.OnTriggerStay(o)); break;
                    case PhysicsCallback.TriggerExit: Guard.Call(b, other!, static (x, o) => x.OnTriggerExit(o)); break;
                }
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
    }

    private static PhysicsCallback Scan(Type type)
    {
        var mask = PhysicsCallback.None;
        if (IsOverridden(type, "OnCollisionEnter", typeof(Collision))) mask |= PhysicsCallback.CollisionEnter;
        if (IsOverridden(type, "OnCollisionStay", typeof(Collision))) mask |= PhysicsCallback.CollisionStay;
        if (IsOverridden(type, "OnCollisionExit", typeof(Collision))) mask |= PhysicsCallback.CollisionExit;
        if (IsOverridden(type, "OnTriggerEnter", typeof(Collider))) mask |= PhysicsCallback.TriggerEnter;
        if (IsOverridden(type, "OnTriggerStay", typeof(Collider))) mask |= PhysicsCallback.TriggerStay;
        if (IsOverridden(type, "OnTriggerExit", typeof(Collider))) mask |= PhysicsCallback.TriggerExit;
        return mask;
    }

    private static bool IsOverridden(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(ContactBehaviour) && m.DeclaringType != typeof(ContactBehaviour);
    }
}
