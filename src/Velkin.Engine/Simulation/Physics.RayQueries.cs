/*
 * Splits each ray into origin and direction and forwards to the overload taking those, so search
 * behaviour stays in one place.
 */
namespace Velkin.Engine.Simulation;

/// <summary>The ray forms of the queries, for camera rays (screen taps, photo mode).</summary>
public static partial class Physics
{
    /// <summary>
    /// The default mask, ~(1 &lt;&lt; 2), skips layer 2 only; UseGlobal defers to
    /// queriesHitTriggers.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The forwarded call assigns hitInfo, so its value on a miss is decided there.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Name layerMask when omitting the distance: RaycastAll(ray, 8) means maxDistance 8, not layer
    /// 3.
    /// </summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);
}
