namespace Velkin.Game.UI;

/// <summary>Scales its object between two sizes as the screen goes from 4:3 to 7:3.</summary>
public class AspectRatioScaler : Behaviour
{
    private Vector2 res;
    public float minimumScale = 1f;
    public float maximumScale = 1f;

    /// <summary>The value between <paramref name="min"/> and <paramref name="max"/> for a screen's width-to-height ratio.</summary>
    public static float Interpolate(float width, float height, float min, float max)
    {
        float ratio = height > 0f ? width / height : 2.333f;
        float k = MathF.Max(0f, MathF.Min(2.333f, ratio) - 1.333f);
        return min + k * (max - min);
    }

    internal static bool ScreenChanged(ref Vector2 res)
    {
        var screen = new Vector2(Screen.width, Screen.height);
        if ((screen - res).LengthSquared() < 1e-10f) return false;
        res = screen;
        return true;
    }

    protected override void Update()
    {
        if (!ScreenChanged(ref res)) return;
        float v = Interpolate(res.X, res.Y, minimumScale, maximumScale);
        transform.localScale = new Vector3(v, v, v);
    }
}
