namespace Velkin.Game.Run.Effects;

/// <summary>A ripple ring that widens from its splash over its life and then switches itself off.</summary>
public class RippleSpread : Behaviour
{
    public float life = 1.2f;
    public float fromScale = 0.4f;
    public float toScale = 3.5f;
    [NotCloned] private float age;

    protected override void OnEnable()
    {
        age = 0f;
        transform.localScale = Vector3.One * fromScale;
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        float k = MathF.Min(1f, age / life);
        // Fast at first, easing out as it spreads.
        float eased = 1f - (1f - k) * (1f - k);
        transform.localScale = new Vector3(1f, 1f, 1f) * (fromScale + (toScale - fromScale) * eased);
        if (k >= 1f) gameObject.SetActive(false);
    }
}
