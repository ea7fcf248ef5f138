/*
 * Turns the particles of the ParticleSystem on the same object into one camera-facing quad each.
 * The source property finds and caches the system; sourceVersion passes on its version,
 * ComputeLocalBounds measures the particles and BuildQuads refills the batch. Both methods place a
 * particle the same way, so they must change together, or the bounds will no longer match what is
 * drawn.
 */
namespace Velkin.Engine.Rendering.Effects;

/// <summary>Draws the <see cref="ParticleSystem"/> on the same object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : EffectRenderer
{
    [NotCloned] private ParticleSystem? system;

    /// <summary>
    /// The cached system is kept while it tests true; otherwise the component is looked up again,
    /// on every access while there is none.
    /// </summary>
    private ParticleSystem? source => system is not null && system ? system : system = GetComponent<ParticleSystem>();

    internal override int sourceVersion => source?.version ?? 0;

    internal override Bounds ComputeLocalBounds()
    {
        var s = source;
        // With no particles, min and max would keep their float.MaxValue starting values, so an
        // empty box at the object is returned.
        if (s is null || s.particleCount == 0) return new Bounds(transform.position, Vector3.Zero);
        // Min and max as it goes: a list of the points would grow with the particles in the frames after play starts.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float size = 0f;
        var m = transform.localToWorldMatrix;
        var particles = s.particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // World-space particles are already placed; local ones go through the object's matrix,
            // so the result is in world space either way.
            var at = s.worldSpace ? p.position : Vector3.Transform(p.position, m);
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
            size = MathF.Max(size, s.SizeAt(p));
        }
        // Centres at x = -1 and x = 3 give a box centred on 1 and 4 wide.
        var bounds = new Bounds((min + max) * 0.5f, max - min);
        bounds.Expand(size);
        return bounds;
    }

    internal override void BuildQuads(Camera camera, Vector3 eye)
    {
        // Cleared before the null check, so a lost system leaves no old quads behind.
        batch.Clear();
        var s = source;
        if (s is null) return;
        var ct = camera.transform;
        Vector3 right = ct.right, up = ct.up;
        var m = transform.localToWorldMatrix;
        var particles = s.particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var c = s.worldSpace ? p.position : Vector3.Transform(p.position, m);
            float half = s.SizeAt(p) * 0.5f;
            var r = right * half;
            var u = up * half;
            Color32 col = s.ColorAt(p);
            // Corners run bottom left, top left, top right, bottom right as the camera sees them,
            // and the UVs must keep that order.
            batch.Add(c - r - u, c - r + u, c + r + u, c + r - u, col, col, col, col,
                new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f), eye - c);
        }
    }
}
