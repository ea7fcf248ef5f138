/*
 * Copies the live particles into a reused buffer in LateUpdate, wraps each position axis by axis
 * into a box centred on this object and sized by the emitter's shape scale, then writes them back.
 */
namespace Velkin.Game.Run.Effects;

/// <summary>Keeps one system's particles inside a box that moves with its object: a particle leaving one face re-enters at the opposite one.</summary>
public sealed class BoundedParticleSystem : Behaviour
{
    public ParticleSystem? pSystem;
    public Particle[] particles = [];
    public Transform? xForm;

    protected override void Awake()
    {
        pSystem ??= GetComponent<ParticleSystem>();
        xForm = transform;
        int needed = pSystem?.main.maxParticles ?? 0;
        if (particles.Length < needed) particles = new Particle[needed];
    }

    protected override void LateUpdate()
    {
        if (pSystem is null || xForm is null) return;
        int needed = pSystem.main.maxParticles;
        if (particles.Length < needed) particles = new Particle[needed];
        int count = pSystem.GetParticles(particles);
        Vector3 size = pSystem.shape.scale;
        Vector3 lo = xForm.position - size * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i].position;
            particles[i].position = new Vector3(Wrap(p.X, lo.X, size.X), Wrap(p.Y, lo.Y, size.Y), Wrap(p.Z, lo.Z, size.Z));
        }
        pSystem.SetParticles(particles, count);
    }

    internal static float Wrap(float p, float lo, float size)
    {
        if (size <= 0f) return p;
        // The remainder takes the sign of p - lo. With lo 10 and size 4, p 15 leaves 1 and returns
        // 11, while p 9 leaves -1, which becomes 3 and returns 13.
        float r = (p - lo) % size;
        if (r < 0f) r += size;
        return lo + r;
    }
}
