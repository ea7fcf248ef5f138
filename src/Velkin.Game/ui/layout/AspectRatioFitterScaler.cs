namespace Velkin.Game.UI;

/// <summary>Sets the aspect ratio of the fitter beside it between two values as the screen goes from 4:3 to 7:3.</summary>
public class AspectRatioFitterScaler : Behaviour
{
    private Vector2 res;
    public float minimumScale = 1f;
    public float maximumScale = 1f;
    private AspectRatioFitter? fitter;

    protected override void Awake() => fitter = GetComponent<AspectRatioFitter>();

    protected override void Update()
    {
        if (!AspectRatioScaler.ScreenChanged(ref res)) return;
        float v = AspectRatioScaler.Interpolate(res.X, res.Y, minimumScale, maximumScale);
        // The fitter takes only positive ratios.
        if (fitter is not null && fitter && v > 0f) fitter.aspectRatio = v;
    }
}
