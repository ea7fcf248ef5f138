namespace Velkin.Game.Run.Cameras;

/// <summary>A gentle Perlin sway of the chase camera while the vehicle is on the ground.</summary>
public class CameraNoise : Behaviour
{
    public float heightScale = 1f, widthScale = 1f;
    public float yfrequency = 1f, xfrequency = 1f;
    public bool verticalNoise = true, horizontalNoise;
    public Transform? xForm;

    protected override void Awake() => xForm = transform;

    protected override void Update()
    {
        float time = Time.time;
        var p = xForm!.localPosition;
        if (horizontalNoise) p.X = widthScale * Mathf.PerlinNoise(time * xfrequency, 0f);
        if (verticalNoise) p.Y = heightScale * Mathf.PerlinNoise(time * yfrequency, 0f);
        xForm.localPosition = p;
    }
}
