namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>Switches on a constant world-space velocity over the particles' lifetime.</summary>
    public static void SetVelocity(this ParticleSystem pSystem, Vector3 velocity)
    {
        ParticleSystem.VelocityOverLifetimeModule module = pSystem.velocityOverLifetime;
        module.enabled = true;
        module.space = ParticleSystemSimulationSpace.World;
        module.x = velocity.X;
        module.y = velocity.Y;
        module.z = velocity.Z;
    }

    /// <summary>The union of the world bounds of the active renderers under <paramref name="obj"/>, particle renderers left out; a zero box for none.</summary>
    public static Bounds GetRendererBounds(this GameObject obj)
    {
        Bounds? union = null;
        foreach (Renderer renderer in obj.GetComponentsInChildren<Renderer>(false))
        {
            if (renderer.GetComponent<ParticleSystem>() != null) continue;
            if (union is { } sofar)
            {
                sofar.Encapsulate(renderer.bounds);
                union = sofar;
            }
            else
            {
                union = renderer.bounds;
            }
        }
        return union ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }
}
