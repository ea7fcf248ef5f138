using Velkin.Game.UI;
using Velkin.Game.Screens;

namespace Velkin.Game.Screens.Photo;

/// <summary>The white flash over a picture just taken: fades out on real time, since photo mode stops game time.</summary>
public class PhotoFlash : Behaviour
{
    public const float Duration = 0.35f;

    public Image? white;
    private float shownAt;

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        Show(1f);
    }

    protected override void Update() => Show(1f - Math.Clamp((Time.unscaledTime - shownAt) / Duration, 0f, 1f));

    private void Show(float alpha)
    {
        if (white is null || !white) return;
        var c = white.color;
        white.color = new Color(c.r, c.g, c.b, alpha);
        ScreenChild.SetActive(white.gameObject, alpha > 0f);
    }
}
