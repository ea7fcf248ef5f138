namespace Velkin.Game.Run.Control;

/// <summary>
/// The layers whose colliders meet some body. A probe for the ground under a body or the surface a blast sits on
/// looks only at these: a tree's crown, there only for the cameras' sight casts, is neither.
/// </summary>
public static class SolidLayers
{
    public static int mask
    {
        get
        {
            int m = 0;
            for (int layer = 0; layer < 32; layer++)
                if (Meets(layer)) m |= 1 << layer;
            return m;
        }
    }

    /// <summary>Colliders on <paramref name="layer"/> meet some body (a layer only casts find meets none).</summary>
    public static bool Meets(int layer) => Physics.GetLayerCollisionMask(layer) != 0;
}
