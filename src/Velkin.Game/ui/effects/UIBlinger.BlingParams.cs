namespace Velkin.Game.UI;

public partial class UIBlinger
{
    /// <summary>How the particles of one bling type fly.</summary>
    public class BlingParams
    {
        /// <summary>Particle side in canvas units, before the lifetime scale.</summary>
        public float size = 1f;
        /// <summary>Growth of a particle's progression per second.</summary>
        public float speed = 1f;
        /// <summary>Strength of the random initial kick, viewport units per second.</summary>
        public float impulseScale = 1f;
        /// <summary>How fast the kick dies away relative to the progression.</summary>
        public float convergence = 1f;
        /// <summary>Above 0: emitted as a stream over this many seconds; else all at once.</summary>
        public float maxEmissionDuration;
        public AnimationCurve scaleOverLifetime = AnimationCurve.Constant(0f, 1f, 1f);

        public BlingParams() { }

        public BlingParams(float size, float speed, float impulseScale, float convergence, float maxEmissionDuration)
            : this(size, speed, impulseScale, convergence, maxEmissionDuration, AnimationCurve.Constant(0f, 1f, 1f)) { }

        public BlingParams(float size, float speed, float impulseScale, float convergence, float maxEmissionDuration, AnimationCurve scaleOverLifetime)
        {
            this.size = size;
            this.speed = speed;
            this.impulseScale = impulseScale;
            this.convergence = convergence;
            this.maxEmissionDuration = maxEmissionDuration;
            this.scaleOverLifetime = scaleOverLifetime;
        }
    }
}
