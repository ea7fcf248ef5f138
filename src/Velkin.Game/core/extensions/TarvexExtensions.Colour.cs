namespace Velkin.Game.Core;

public static partial class TarvexExtensions
{
    public static Color SetAlpha(this Color color, float alpha) => new(color.r, color.g, color.b, alpha);

    public static Color[] GetSampledColorCircle(int sampleCount, Color startColor)
    {
        var colours = new Color[sampleCount];
        SampleColorCircle(startColor, colours);
        return colours;
    }

    public static Color[] GetSampledColorCircle(int sampleCount, float startH, float S, float V)
    {
        var colours = new Color[sampleCount];
        SampleColorCircle(startH, S, V, colours);
        return colours;
    }

    public static void SampleColorCircle(Color startColor, Color[] buffer)
    {
        Color.RGBToHSV(startColor, out float h, out float s, out float v);
        SampleColorCircle(h, s, v, buffer);
    }

    /// <summary>Fills the buffer with colours of evenly spaced hues from <paramref name="startH"/>, alpha 1.</summary>
    public static void SampleColorCircle(float startH, float S, float V, Color[] sampleBuffer)
    {
        int n = sampleBuffer.Length;
        float h = startH;
        for (int i = 0; i < n; i++)
        {
            Color c = Color.HSVToRGB(h, S, V);
            sampleBuffer[i] = new Color(c.r, c.g, c.b, 1f);
            h = (h + 1f / n) % 1f;
        }
    }

    /// <summary>The colour shifted in hue, scaled in saturation and value, its alpha scaled by <paramref name="reflection"/>.</summary>
    /// <remarks>Negative hue sums are wrapped into 0 .. 1 so the conversion never sees a hue below 0.</remarks>
    public static Color HSVShift(this Color32 baseColour, float hueOffset, float hue, float saturation, float value, float reflection)
    {
        Color.RGBToHSV(baseColour, out float h, out float s, out float v);
        float shifted = Wrap01(((h + hueOffset) % 1f + hue) % 1f);
        return Shifted(baseColour, shifted, s, v, saturation, value, reflection);
    }

    public static Color HSVShift(this Color32 baseColour, float hueOffset, float hueMultiplier, float hue, float saturation, float value, float reflection)
    {
        Color.RGBToHSV(baseColour, out float h, out float s, out float v);
        float shifted = Wrap01((h + hueOffset) % 1f * hueMultiplier + hue);
        return Shifted(baseColour, shifted, s, v, saturation, value, reflection);
    }

    /// <summary>Shifts the shared mesh's vertex colours into the filter's own mesh copy, leaving the shared mesh alone.</summary>
    public static void UpdateVertexColor(this MeshFilter mesh, float hueOffset, float hue, float saturation, float value, float reflection) =>
        ShiftVertexColours(mesh, c => c.HSVShift(hueOffset, hue, saturation, value, reflection));

    public static void UpdateVertexColor(this MeshFilter mesh, float hueOffset, float hueMultiplier, float hue, float saturation, float value, float reflection) =>
        ShiftVertexColours(mesh, c => c.HSVShift(hueOffset, hueMultiplier, hue, saturation, value, reflection));

    public static void SetSolidColor(this Gradient gradient, Color color) =>
        gradient.SetKeys([new GradientColorKey(color, 0f)], [new GradientAlphaKey(color.a, 0f)]);

    public static Gradient SolidColorGradient(Color color)
    {
        var gradient = new Gradient();
        gradient.SetSolidColor(color);
        return gradient;
    }

    /// <summary>One colour key per vector (x, y, z colour, w time) and a constant alpha.</summary>
    public static Gradient ColorGradient(float alpha, Vector4[] colorTimes)
    {
        // Plain loops here and below: the queries over the keys compiled methods of their own at their first gradient.
        var keys = new GradientColorKey[colorTimes.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new GradientColorKey(new Color(colorTimes[i].X, colorTimes[i].Y, colorTimes[i].Z, 1f), colorTimes[i].W);
        var gradient = new Gradient();
        gradient.SetKeys(keys, [new GradientAlphaKey(alpha, 0f), new GradientAlphaKey(alpha, 1f)]);
        return gradient;
    }

    /// <summary>A constant colour and one alpha key per vector (x alpha, y time).</summary>
    public static Gradient AlphaGradient(Color color, Vector2[] alphaTimes)
    {
        var keys = new GradientAlphaKey[alphaTimes.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = new GradientAlphaKey(alphaTimes[i].X, alphaTimes[i].Y);
        var gradient = new Gradient();
        gradient.SetKeys([new GradientColorKey(color, 0f), new GradientColorKey(color, 1f)], keys);
        return gradient;
    }

    private static Color Shifted(Color32 baseColour, float h, float s, float v, float saturation, float value, float reflection)
    {
        Color32 rgb = Color.HSVToRGB(h, Mathf.Clamp01(s * saturation), Mathf.Clamp01(v * value));
        byte alpha = (byte)Mathf.Clamp(baseColour.a * reflection, 0f, 255f);
        return new Color32(rgb.r, rgb.g, rgb.b, alpha);
    }

    private static float Wrap01(float x) => x - MathF.Floor(x);

    private static void ShiftVertexColours(MeshFilter filter, Func<Color32, Color> shift)
    {
        if (filter.sharedMesh is not { } shared) return;
        Color32[] colours = shared.colors32;
        var shifted = new Color32[colours.Length];
        for (int i = 0; i < colours.Length; i++)
            shifted[i] = shift(colours[i]);
        if (filter.mesh is { } own)
            own.colors32 = shifted;
    }
}
