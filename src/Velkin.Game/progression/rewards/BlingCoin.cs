/*
 * Moves one pooled coin in two timed legs. The blinger fills in positions, delays and worth, then
 * activates the object; OnEnable resets the run, Update plays both legs, and CoinLanded puts the
 * coin back among the idle ones.
 */
namespace Velkin.Game.Progression;

/// <summary>One flying coin of a reward burst: out to its scatter point, then on to the coin counter.</summary>
public class BlingCoin : Behaviour
{
    public float lerp;
    public bool sequence_Complete;
    public bool moveA_Complete;
    public bool moveB_Complete;
    public Vector3 startPos;
    public Vector3 endPos;
    public float nextMove;
    public float bMoveDelay;
    public int coinValue = 1;
    public Vector3 coinEndPos;
    internal CoinBlinger? blinger;

    protected override void OnEnable()
    {
        sequence_Complete = moveA_Complete = moveB_Complete = false;
        lerp = 0f;
        transform.localPosition = startPos;
        // The target is fixed on activation, so a counter that moves later is not followed.
        if (CoinBlinger.coinCounter is { } counter && counter && blinger is not null) coinEndPos = blinger.ToCanvas(counter.position);
    }

    protected override void Update()
    {
        if (sequence_Complete || blinger is null || Time.time <= nextMove) return;
        lerp += Time.deltaTime;
        if (!moveA_Complete)
        {
            Place(startPos, endPos, blinger.motionCurveA, blinger.coinMoveADuration);
            if (lerp < blinger.coinMoveADuration) return;
            // The timer counts seconds within a leg, so the second leg must start again from zero.
            lerp = 0f;
            moveA_Complete = true;
            nextMove = Time.time + bMoveDelay;
            return;
        }
        Place(endPos, coinEndPos, blinger.motionCurveB, blinger.coinMoveBDuration);
        if (lerp < blinger.coinMoveBDuration) return;
        moveB_Complete = sequence_Complete = true;
        blinger.CoinLanded(this);
    }

    private void Place(Vector3 from, Vector3 to, AnimationCurve curve, float duration)
    {
        // Halfway through a 0.3 second leg, 0.15 / 0.3 evaluates the curve at 0.5. A zero duration
        // evaluates it at 1 instead of dividing by zero.
        float t = Math.Clamp(curve.Evaluate(duration > 0f ? lerp / duration : 1f), 0f, 1f);
        transform.localPosition = from + (to - from) * t;
    }
}
