/*
 * Holds one particle's flight state and the countdown behind completion callbacks. The renderer
 * steps each live particle once per Process call, drops it when Step returns true, and reads pos
 * and size to build its quad. An ActionCounter has no link to particular particles.
 */
namespace Velkin.Game.UI;

public partial class UIBlingRenderer
{
    /// <summary>One particle, in viewport units (0 to 1 across the screen).</summary>
    internal sealed class Item
    {
        private readonly float speed;
        private readonly float _size;
        private readonly float impulseScale;
        private readonly float convergence;
        private float progression;
        private Vector2 _pos;
        private readonly float startSqrMagnitude;
        private readonly Vector2 target;
        private Vector2 impulse;
        private readonly AnimationCurve _scaleOverLifetime;

        public Item(UIBlinger.BlingParams p, Vector2 start, Vector2 target, Vector2 impulse)
        {
            speed = p.speed;
            _size = p.size;
            impulseScale = p.impulseScale;
            convergence = p.convergence;
            _scaleOverLifetime = p.scaleOverLifetime;
            _pos = start;
            this.target = target;
            startSqrMagnitude = (start - target).LengthSquared();
            this.impulse = impulse;
        }

        public Vector2 pos => _pos;

        public float sqrDistance => (_pos - target).LengthSquared();

        public float progress => progression;

        public Vector2 kick => impulse;

        /// <summary>Side by the lifetime fraction; a particle that started on its target counts as at the end.</summary>
        public float size
        {
            get
            {
                // Squared distances make the fraction run ahead of the path: halfway to the target
                // gives 1 - 0.25 = 0.75. It falls below 0 while the kick holds the particle
                // further away than its start.
                float fraction = startSqrMagnitude > 0f ? 1f - sqrDistance / startSqrMagnitude : 1f;
                return _scaleOverLifetime.Evaluate(fraction) * _size;
            }
        }

        public AnimationCurve scaleOverLifetime => _scaleOverLifetime;

        /// <summary>Moves one frame; true on arrival.</summary>
        public bool Step(float deltaTime)
        {
            progression += speed * deltaTime;
            _pos += impulse * deltaTime;
            // Closes a growing share of the remaining gap: at speed 1 with 0.1 s frames, 10%
            // first, then 20% of what is left. Once progression reaches 1 this lands exactly on
            // the target, whatever the kick added.
            _pos += (target - _pos) * Mathf.Clamp01(progression);
            impulse *= 1f - Mathf.Clamp01(progression * convergence);
            return (_pos - target).LengthSquared() < 0.001f;
        }
    }

    internal sealed class ActionCounter
    {
        public int count;
        public Action? callback;
    }
}
