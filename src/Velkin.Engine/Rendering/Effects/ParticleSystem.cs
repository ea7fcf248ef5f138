/*
 * Simulates particles held in one list, stepped by the frame while the component is enabled, or
 * directly through Simulate. Each step first ages and moves what is alive, then advances the cycle
 * and spawns from the rate and the bursts. Spawn draws the start values from the seeded generator
 * and places the particle in the simulation space. Playing and emitting are separate states: a
 * single cycle stops emitting at its end but plays on until its last particle dies. Colour and
 * size over lifetime are worked out on request from the remaining life, never stored.
 */
namespace Velkin.Engine.Rendering.Effects;

/// <summary>
/// CPU particles: emission by rate and bursts over a looping or single cycle, start lifetime, speed,
/// size and colour, gravity, colour, size and velocity over lifetime, local or world space. Steps once
/// per frame after LateUpdate; drawn by the <see cref="ParticleSystemRenderer"/> on the same object
/// (added on wake when missing) as camera-facing quads in one draw.
/// Settings are reached through module views, as in <c>var main = ps.main; main.startSpeed = 3f;</c>.
/// </summary>
public sealed partial class ParticleSystem : Component, IFrameSimulated
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // Settings: plain fields, so copies made by Instantiate get their own values.
    private float duration = 5f, startDelay;
    private bool looping = true, playOnAwake = true, useUnscaledTime;
    private MinMaxCurve startLifetime = 5f, startSpeed = 5f, startSize = 1f;
    private MinMaxGradient startColor = Color.white;
    private float gravityModifier, simulationSpeed = 1f;
    private int maxParticles = 1000;
    private ParticleSystemSimulationSpace space;
    private bool emissionEnabled = true;
    private MinMaxCurve rateOverTime = 10f;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private bool shapeEnabled = true;
    private ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    private float shapeRadius = 1f, shapeAngle = 25f;
    private Vector3 shapeScale = Vector3.One;
    private bool colorOverLifetimeEnabled;
    private Color colorFrom = Color.white, colorTo = Color.white;
    private bool sizeOverLifetimeEnabled;
    private float sizeFrom = 1f, sizeTo = 1f;
    private bool velocityOverLifetimeEnabled;
    private Vector3 lifetimeVelocity;
    private ParticleSystemSimulationSpace lifetimeVelocitySpace;

    // State.
    private readonly List<Particle> live = new();
    private bool playing, emitting;
    /// <summary>
    /// emitCarry holds the fraction of a particle still owed by the rate between steps.
    /// </summary>
    private float cycleTime, emitCarry;
    private uint seed = 0x9E3779B9u;
    /// <summary>
    /// Goes up with each step of positive time and each SetParticles.
    /// </summary>
    private int stepCount;

    public bool isPlaying => playing;

    /// <summary>
    /// Stays true during a pause and during the start delay.
    /// </summary>
    public bool isEmitting => playing && emitting;

    /// <summary>
    /// After Stop without clearing, a system is neither playing nor stopped until its last
    /// particles die.
    /// </summary>
    public bool isStopped => !playing && live.Count == 0;

    public bool isPaused { get; private set; }

    public int particleCount => live.Count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>
    /// Each draw advances the seed, so reading it gives the generator's current state, not the
    /// value last set. Zero becomes 1 because a xorshift generator never leaves zero.
    /// </summary>
    public uint randomSeed
    {
        get => seed;
        set => seed = value == 0 ? 1u : value;
    }

    internal int version => stepCount;

    internal IReadOnlyList<Particle> particles => live;

    public MainModule main => new(this);

    public EmissionModule emission => new(this);

    public ShapeModule shape => new(this);

    public ColorOverLifetimeModule colorOverLifetime => new(this);

    public SizeOverLifetimeModule sizeOverLifetime => new(this);

    public VelocityOverLifetimeModule velocityOverLifetime => new(this);

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static p =>
        {
            // Only a system that is not playing starts its cycle afresh; a paused one still counts
            // as playing, so Play resumes it where it was.
            if (!p.playing) { p.cycleTime = 0f; p.emitCarry = 0f; p.ReserveSteady(); }
            p.playing = true;
            p.emitting = true;
            p.isPaused = false;
        });
    }

    // Sized for a cycle's most live particles when play starts, so the list does not grow in the frames that follow.
    private void ReserveSteady()
    {
        // Takes the larger of the two constants, as nothing forces constantMin to be the smaller.
        float life = MathF.Max(MathF.Max(startLifetime.constantMin, startLifetime.constantMax), 0f);
        // Rate times life: the default 10 per second living 5 s keeps 50 alive.
        float steady = emissionEnabled ? MathF.Max(MathF.Max(rateOverTime.constantMin, rateOverTime.constantMax), 0f) * life : 0f;
        // A looping cycle shorter than a life has that many cycles' bursts alive together.
        long cycles = looping && duration > 0f ? (long)MathF.Ceiling(life / duration) + 1 : 1;
        long want = (long)MathF.Ceiling(steady) + 1;
        // With a life of 5 s and a looping cycle of 2 s, cycles is 4, so a burst of 20 adds 80.
        foreach (var burst in bursts) want += Math.Max(burst.count, 0) * cycles;
        // Spawn never goes past maxParticles, so more room is pointless; taking the minimum as a
        // long also keeps the cast from overflowing.
        live.EnsureCapacity((int)Math.Min(want, maxParticles));
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, p =>
        {
            // Step ages particles before it looks at these flags, so the ones left behind still
            // move and die.
            p.emitting = false;
            p.playing = false;
            p.isPaused = false;
            if (clear) p.live.Clear();
        });
    }

    /// <summary>
    /// Holds back frame steps only; Simulate with a time still advances a paused system.
    /// </summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p.isPaused = true);

    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.live.Clear());

    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), $"ParticleSystem.Emit: count {count} is negative");
        // Needs neither playing nor enabled emission; whatever exceeds maxParticles is dropped
        // silently.
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Copies up to <paramref name="buffer"/>.Length particles; returns how many.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, live.Count);
        // These are copies: edits reach the system only through SetParticles.
        live.CopyTo(0, buffer, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>; those with no life left are dropped.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (count < 0 || count > buffer.Length) throw new ArgumentOutOfRangeException(nameof(count), $"ParticleSystem.SetParticles: count {count} outside 0..{buffer.Length}");
        live.Clear();
        for (int i = 0; i < count; i++)
            if (buffer[i].remainingLifetime > 0f) live.Add(buffer[i]);
        stepCount++;
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/> now (in steps of at most 1/30 s).</summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        ForEach(withChildren, p =>
        {
            // The seed is not reset, so a repeat gives the same particles only if randomSeed is
            // set again first.
            if (restart) { p.live.Clear(); p.cycleTime = 0f; p.emitCarry = 0f; }
            p.playing = true;
            p.emitting = true;
            // A time of 0.05 s runs as one step of about 0.033 s and one of about 0.017 s. The
            // system is left playing, so frame steps carry on from there.
            for (float left = seconds; left > 0f; left -= 1f / 30f) p.Step(MathF.Min(left, 1f / 30f));
        });
    }

    void IFrameSimulated.Simulate(float deltaTime, float unscaledDeltaTime)
    {
        if (isPaused || !gameObject.activeInHierarchy) return;
        Step((useUnscaledTime ? unscaledDeltaTime : deltaTime) * simulationSpeed);
    }

    internal override void EngineAwake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    internal override void EngineEnable()
    {
        RenderModule.AddSimulated(this);
        // Without children, since each child system decides by its own playOnAwake.
        if (playOnAwake && !playing) Play(false);
    }

    internal override void EngineDisable()
    {
        RenderModule.RemoveSimulated(this);
        // With playing off, the next Play starts a new cycle from zero.
        playing = false;
        live.Clear();
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        stepCount++;
        // Ageing comes before spawning, so a new particle keeps its full life until the next step.
        Age(dt);
        if (!playing || !emitting) return;
        float before = cycleTime;
        cycleTime += dt;
        float active = cycleTime - startDelay;
        // cycleTime includes the delay, but a loop takes off only the duration, so the delay is
        // served once and not in each cycle.
        if (active < 0f) return;
        if (!emissionEnabled) return;
        // At 10 per second and 1/60 s steps each step adds about 0.17, so a particle appears
        // roughly every sixth step; dropping the fraction would emit none at all.
        emitCarry += rateOverTime.Evaluate(Next()) * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        for (int i = 0; i < n; i++) Spawn();
        // Each window starts where the last one ended and excludes its own end, so a burst on a
        // boundary fires once.
        FireBursts(before - startDelay, active);
        if (active >= duration)
        {
            if (looping)
            {
                cycleTime -= duration;
                // Covers the part of the step that runs into the new cycle: with a duration of 5
                // and active at 5.01, bursts in [0, 0.01) fire now. The next window starts at
                // 0.01, so a burst at time 0 would otherwise be missed.
                FireBursts(0f, active - duration);
            }
            else
            {
                emitting = false;
                // Ends now if nothing is alive; otherwise Age clears the flag after the last
                // death.
                playing = live.Count > 0;
            }
        }
    }

    /// <summary>Bursts whose time in the cycle falls in [from, to).</summary>
    private void FireBursts(float from, float to)
    {
        foreach (var b in bursts)
            if (b.time >= from && b.time < to)
                for (int i = 0; i < b.count; i++) Spawn();
    }

    private void Age(float dt)
    {
        var world = transform.localToWorldMatrix;
        var lifeVelocity = lifetimeVelocity;
        // A velocity given in the other space than the particles live in is turned into theirs.
        if (velocityOverLifetimeEnabled && lifetimeVelocitySpace != space)
            lifeVelocity = space == ParticleSystemSimulationSpace.World
                ? Vector3.TransformNormal(lifeVelocity, world)
                : Vector3.TransformNormal(lifeVelocity, transform.worldToLocalMatrix);
        var gravity = Gravity * gravityModifier;
        // Gravity points down the world, so particles kept in local space need it turned into the
        // object's axes.
        if (space == ParticleSystemSimulationSpace.Local) gravity = Vector3.TransformNormal(gravity, transform.worldToLocalMatrix);
        // Survivors are moved to the front in order and the tail is cut once, which avoids
        // shifting the list at each death.
        int kept = 0;
        for (int i = 0; i < live.Count; i++)
        {
            // A copy of the struct, so the changes count only once written back below.
            var p = live[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            // Velocity changes before position: from rest under -9.81, a 0.1 s step gives -0.981
            // and moves the particle by -0.0981.
            p.velocity += gravity * dt;
            p.position += (p.velocity + (velocityOverLifetimeEnabled ? lifeVelocity : Vector3.Zero)) * dt;
            live[kept++] = p;
        }
        live.RemoveRange(kept, live.Count - kept);
        if (!emitting && live.Count == 0) playing = false;
    }

    private void Spawn()
    {
        if (live.Count >= maxParticles) return;
        var (pos, dir) = ShapePoint();
        float speed = startSpeed.Evaluate(Next());
        // Draws run in a fixed order: shape, speed, colour, size, lifetime. Reordering them
        // changes what a given seed produces. The lifetime floor keeps the age division in ColorAt
        // and SizeAt from dividing by zero.
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startColor = startColor.Evaluate(Next()),
            startSize = startSize.Evaluate(Next()),
            startLifetime = MathF.Max(startLifetime.Evaluate(Next()), 1e-4f),
        };
        p.remainingLifetime = p.startLifetime;
        // World particles take the object's transform once, at birth, and stay behind when it
        // moves; local ones remain relative to it.
        if (space == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            p.position = Vector3.Transform(p.position, m);
            p.velocity = Vector3.TransformNormal(p.velocity, m);
        }
        live.Add(p);
    }

    /// <summary>
    /// Gives a point and a unit direction in the object's space, with +Z as forward.
    /// </summary>
    private (Vector3 position, Vector3 direction) ShapePoint()
    {
        if (!shapeEnabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (shapeType)
        {
            case ParticleSystemShapeType.Box:
                // Centred on the object, so a scale of 2 spans -1 to 1 on that axis.
                var box = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * shapeScale;
                return (box, Vector3.UnitZ);
            case ParticleSystemShapeType.Cone:
            {
                // The square root spreads points evenly over the disc's area; a plain draw would
                // crowd the centre.
                float a = Next() * MathF.Tau, r = MathF.Sqrt(Next());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // Directions lean out with distance from the axis: at 25 degrees the centre goes
                // straight ahead and the rim leaves at the full 25. The clamp stays short of 90,
                // where the tangent blows up.
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89.9f) * MathF.PI / 180f);
                var dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                return (onDisc * shapeRadius * shapeScale, dir);
            }
            default:
            {
                // A uniform height and a uniform turn cover the sphere evenly; the Max keeps
                // rounding from taking the root of a negative number.
                float z = Next() * 2f - 1f, a = Next() * MathF.Tau, s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                var dir = new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
                // Mirrors the rear half forward, keeping the spread even without drawing again.
                if (shapeType == ParticleSystemShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                // The cube root fills the volume evenly: a draw of 0.125 lands at half the radius.
                return (dir * shapeRadius * MathF.Cbrt(Next()) * shapeScale, dir);
            }
        }
    }

    // Seeded per system, so identical runs emit identically.
    private float Next() => Xorshift.Unit(ref seed);

    internal Color ColorAt(in Particle p)
    {
        Color c = p.startColor;
        if (!colorOverLifetimeEnabled) return c;
        // Runs from 0 at birth to 1 at death: with 2 s left of 5, age is 0.6.
        float age = 1f - p.remainingLifetime / p.startLifetime;
        return c * Color.Lerp(colorFrom, colorTo, age);
    }

    internal float SizeAt(in Particle p)
    {
        if (!sizeOverLifetimeEnabled) return p.startSize;
        float age = 1f - p.remainingLifetime / p.startLifetime;
        // A start size of 2 with factors from 1 to 0 gives 0.8 at age 0.6.
        return p.startSize * (sizeFrom + (sizeTo - sizeFrom) * age);
    }

    internal bool worldSpace => space == ParticleSystemSimulationSpace.World;

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) action(p);
    }
}
