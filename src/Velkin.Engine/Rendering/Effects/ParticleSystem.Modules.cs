/*
 * Groups the particle system's private settings into small views, one per topic. Each view holds
 * only a reference to its system, so copying one is cheap and every copy reads and writes the same
 * fields. Nothing is cached here: the simulation reads the fields as it steps, spawns and
 * evaluates particles, so a change takes effect at the next use. A view must come from its
 * system's property, since a default one has no system and throws on access.
 */
namespace Velkin.Engine.Rendering.Effects;

public sealed partial class ParticleSystem
{
    /// <summary>Cycle, start values, gravity and space.</summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem s;

        internal MainModule(ParticleSystem system) => s = system;

        /// <summary>
        /// The floor keeps a cycle longer than the 1/30 s steps of Simulate, as Step wraps at most
        /// one cycle per call.
        /// </summary>
        public float duration { get => s.duration; set => s.duration = MathF.Max(0.05f, value); }
        public bool loop { get => s.looping; set => s.looping = value; }
        public bool playOnAwake { get => s.playOnAwake; set => s.playOnAwake = value; }
        public float startDelay { get => s.startDelay; set => s.startDelay = MathF.Max(0f, value); }
        /// <summary>
        /// Not clamped here: Spawn raises a drawn lifetime to at least 0.0001 s.
        /// </summary>
        public MinMaxCurve startLifetime { get => s.startLifetime; set => s.startLifetime = value; }
        public MinMaxCurve startSpeed { get => s.startSpeed; set => s.startSpeed = value; }
        public MinMaxCurve startSize { get => s.startSize; set => s.startSize = value; }
        public MinMaxGradient startColor { get => s.startColor; set => s.startColor = value; }
        public float gravityModifier { get => s.gravityModifier; set => s.gravityModifier = value; }
        /// <summary>
        /// Scales frame time only; the public Simulate ignores it. Zero or less freezes the system,
        /// because Step returns at once.
        /// </summary>
        public float simulationSpeed { get => s.simulationSpeed; set => s.simulationSpeed = value; }
        public bool useUnscaledTime { get => s.useUnscaledTime; set => s.useUnscaledTime = value; }
        /// <summary>
        /// Setting this converts nothing: live particles keep their stored numbers, which are then
        /// read in the new space.
        /// </summary>
        public ParticleSystemSimulationSpace simulationSpace { get => s.space; set => s.space = value; }

        public int maxParticles
        {
            get => s.maxParticles;
            set
            {
                if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"ParticleSystem.main.maxParticles: {value} is negative");
                // Lowering the cap removes no live particles; Spawn refuses new ones until the
                // count falls below it.
                s.maxParticles = value;
            }
        }
    }

    /// <summary>Particles per second and bursts.</summary>
    public readonly struct EmissionModule
    {
        private readonly ParticleSystem s;

        internal EmissionModule(ParticleSystem system) => s = system;

        /// <summary>
        /// Turns off both the rate and the bursts, while Emit still spawns.
        /// </summary>
        public bool enabled { get => s.emissionEnabled; set => s.emissionEnabled = value; }
        public MinMaxCurve rateOverTime { get => s.rateOverTime; set => s.rateOverTime = value; }
        public int burstCount => s.bursts.Length;

        public void SetBursts(ParticleBurst[] bursts)
        {
            ArgumentNullException.ThrowIfNull(bursts);
            // Copied, so the caller may reuse its array without altering the bursts.
            s.bursts = (ParticleBurst[])bursts.Clone();
        }

        public ParticleBurst GetBurst(int index) => s.bursts[index];
    }

    public readonly struct ShapeModule
    {
        private readonly ParticleSystem s;

        internal ShapeModule(ParticleSystem system) => s = system;

        public bool enabled { get => s.shapeEnabled; set => s.shapeEnabled = value; }
        public ParticleSystemShapeType shapeType { get => s.shapeType; set => s.shapeType = value; }
        /// <summary>
        /// Used by the round shapes and the cone's base; Box takes its size from scale alone.
        /// </summary>
        public float radius { get => s.shapeRadius; set => s.shapeRadius = value; }
        /// <summary>
        /// Half-angle of the cone in degrees, read by Cone only and clamped to 0..89.9 when a
        /// particle spawns.
        /// </summary>
        public float angle { get => s.shapeAngle; set => s.shapeAngle = value; }
        /// <summary>
        /// Stretches spawn positions but not directions, so speed stays the same along each axis.
        /// </summary>
        public Vector3 scale { get => s.shapeScale; set => s.shapeScale = value; }
    }

    /// <summary>Tint from <see cref="startColor"/> at birth to <see cref="endColor"/> at death, times the start colour.</summary>
    public readonly struct ColorOverLifetimeModule
    {
        private readonly ParticleSystem s;

        internal ColorOverLifetimeModule(ParticleSystem system) => s = system;

        /// <summary>
        /// Applied when a colour is asked for, not stored in the particle, so switching it changes
        /// live particles too.
        /// </summary>
        public bool enabled { get => s.colorOverLifetimeEnabled; set => s.colorOverLifetimeEnabled = value; }
        public Color startColor { get => s.colorFrom; set => s.colorFrom = value; }
        public Color endColor { get => s.colorTo; set => s.colorTo = value; }
    }

    /// <summary>Size factor from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
    public readonly struct SizeOverLifetimeModule
    {
        private readonly ParticleSystem s;

        internal SizeOverLifetimeModule(ParticleSystem system) => s = system;

        /// <summary>
        /// Multiplies the particle's own start size; a factor from 1 to 0 leaves half the size at
        /// half its life.
        /// </summary>
        public bool enabled { get => s.sizeOverLifetimeEnabled; set => s.sizeOverLifetimeEnabled = value; }
        public float start { get => s.sizeFrom; set => s.sizeFrom = value; }
        public float end { get => s.sizeTo; set => s.sizeTo = value; }
    }

    /// <summary>A constant velocity added to every particle's own.</summary>
    public readonly struct VelocityOverLifetimeModule
    {
        private readonly ParticleSystem s;

        internal VelocityOverLifetimeModule(ParticleSystem system) => s = system;

        /// <summary>
        /// Moves the position without building up in the particle's velocity, so switching it off
        /// ends the drift at once.
        /// </summary>
        public bool enabled { get => s.velocityOverLifetimeEnabled; set => s.velocityOverLifetimeEnabled = value; }
        public float x { get => s.lifetimeVelocity.X; set => s.lifetimeVelocity.X = value; }
        public float y { get => s.lifetimeVelocity.Y; set => s.lifetimeVelocity.Y = value; }
        public float z { get => s.lifetimeVelocity.Z; set => s.lifetimeVelocity.Z = value; }
        /// <summary>
        /// Where this differs from the simulation space, Age converts the velocity on every step.
        /// </summary>
        public ParticleSystemSimulationSpace space { get => s.lifetimeVelocitySpace; set => s.lifetimeVelocitySpace = value; }
    }
}
