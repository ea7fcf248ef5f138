namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    /// <summary>A wait that drives a value from 0 to 1 over a duration of game time, reporting each frame.</summary>
    public sealed class WaitForLerp : CustomYieldInstruction
    {
        private float t;
        private readonly float speed;
        private readonly Action<float> onUpdate;

        public WaitForLerp(Action<float> onUpdate, float duration)
        {
            this.onUpdate = onUpdate;
            t = 0f;
            speed = 1f / duration;
            onUpdate(0f);
        }

        public override bool keepWaiting
        {
            get
            {
                t += Time.deltaTime * speed;
                onUpdate(Mathf.Clamp01(t));
                return t < 1f;
            }
        }
    }
}
