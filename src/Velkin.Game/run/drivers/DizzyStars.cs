using Velkin.Game.Base;
using Velkin.Game.Run.Control;

namespace Velkin.Game.Run.Drivers;

/// <summary>The stars circling over the resting driver's head; their loop fades once the end screens come.</summary>
public sealed class DizzyStars : Behaviour
{
    /// <summary>The screens say whether the coin-present or gift screen shows; the run folder cannot see them.</summary>
    public static Func<bool>? collectScreenShowing;

    public Transform? head;
    public float offset = 0.25f;
    public AudioSource? sound;
    public float fadeTime = 1f;
    public bool soundFaded;

    protected override void Awake() => sound ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (head is not null) transform.position = head.position + new Vector3(0f, offset, 0f);
        if (!soundFaded && (GameManager.gameOver || collectScreenShowing?.Invoke() == true))
        {
            soundFaded = true;
            StartCoroutine(Fade());
        }
    }

    private System.Collections.IEnumerator Fade()
    {
        for (float t = 0f; t < fadeTime; t += Time.deltaTime)
        {
            if (sound is not null) sound.volume = 1f - t / fadeTime;
            yield return null;
        }
        sound?.Stop();
    }

    static DizzyStars() => ProcessState.Register(typeof(DizzyStars), ResetStatics);

    private static void ResetStatics()
    {
        collectScreenShowing = null;
    }
}
