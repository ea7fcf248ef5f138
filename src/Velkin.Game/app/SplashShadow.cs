namespace Velkin.Game.App;

/// <summary>
/// The splash's shadow from the low map over a quarter of the default distance: texels no larger than the default's
/// on the logo, for a fraction of the map that software GL clears and stores every frame (most of a splash frame's
/// drawing). The next scene gets back what this changed, unless it set its own.
/// </summary>
public sealed class SplashShadow : Behaviour
{
    /// <summary>Shadow distance while the splash shows.</summary>
    public float distance = 37.5f;

    public ShadowResolution resolution = ShadowResolution.Low;

    private float keptDistance;
    private ShadowResolution keptResolution;
    private bool applied;

    protected override void Awake()
    {
        keptDistance = QualitySettings.shadowDistance;
        keptResolution = QualitySettings.shadowResolution;
        QualitySettings.shadowDistance = distance;
        QualitySettings.shadowResolution = resolution;
        applied = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Restore();

    // Before the next scene's first frame is drawn, not when the splash object goes at the frame's end.
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != 0) Restore();
    }

    private void Restore()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (!applied) return;
        applied = false;
        if (QualitySettings.shadowDistance == distance) QualitySettings.shadowDistance = keptDistance;
        if (QualitySettings.shadowResolution == resolution) QualitySettings.shadowResolution = keptResolution;
    }
}
