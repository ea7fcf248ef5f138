namespace Velkin.Game.Content.Effects;

/// <summary>
/// What the small particle systems of the templates share: a loop or a short one-shot, simulated in the world,
/// emitting at a rate and in one burst at its start, each particle fading out over its life. The caller sets how
/// particles start and how they are drawn.
/// </summary>
internal static class ParticleEmitters
{
    public static ParticleSystem Add(GameObject go, bool loop, bool play, float rate, int burst)
    {
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = loop;
        main.playOnAwake = play;
        main.duration = loop ? 1f : 0.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = Math.Max(32, burst * 2);
        var emission = ps.emission;
        emission.rateOverTime = rate;
        if (burst > 0) emission.SetBursts([new ParticleBurst(0f, burst)]);
        var fade = ps.colorOverLifetime;
        fade.enabled = true;
        fade.startColor = Color.white;
        fade.endColor = new Color(1f, 1f, 1f, 0f);
        return ps;
    }
}
