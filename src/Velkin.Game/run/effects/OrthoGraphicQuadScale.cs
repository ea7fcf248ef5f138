using Velkin.Game.Run.Control;
namespace Velkin.Game.Run.Effects;

/// <summary>A quad that fills its orthographic camera's view: rescaled when enabled, on a turn of the screen and whenever the camera's size changes.</summary>
public class OrthoGraphicQuadScale : Behaviour
{
    public Camera? myCamera;
    public float lastOrthosSize;

    protected override void OnEnable()
    {
        Rescale();
        GameManager.onOrientationChanged += Rescale;
    }

    protected override void OnDisable() => GameManager.onOrientationChanged -= Rescale;

    protected override void LateUpdate()
    {
        if (myCamera is not null && myCamera && myCamera.orthographicSize != lastOrthosSize) Rescale();
    }

    public void Rescale()
    {
        if (myCamera is null || !myCamera) return;
        float s = myCamera.orthographicSize;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        transform.localScale = new Vector3(aspect * 2f * s, 2f * s, 1f);
        lastOrthosSize = s;
    }
}
