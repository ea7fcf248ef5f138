namespace Velkin.Game.UI;

/// <summary>Restarts the tweens of its targets on a contact or a trigger entry, at most once per cooldown.</summary>
public class TweenTrigger : ContactBehaviour
{
    public IReadOnlyList<GameObject?> tweenTargets { get; set; } = Array.Empty<GameObject?>();
    public float cooldown;

    private BaseTween[] tweens = Array.Empty<BaseTween>();
    private float lastFireTime;

    protected override void Awake() =>
        tweens = tweenTargets.Where(t => t).SelectMany(t => t!.GetComponents<BaseTween>()).ToArray();

    protected override void OnCollisionEnter(Collision collision) => Fire();

    protected override void OnTriggerEnter(Collider other) => Fire();

    public void Fire()
    {
        if (Time.time < lastFireTime + cooldown) return;
        lastFireTime = Time.time;
        foreach (var tween in tweens) tween.ResetAndPlay(true);
    }
}
