/*
 * Carries an object across scene loads and destroys it once the scene with build index 2 has
 * loaded.
 */
namespace Velkin.Game.App;

/// <summary>An object that lives until the bridge scene has loaded.</summary>
public sealed class LoadingObject : Behaviour
{
    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// The static event would otherwise keep a destroyed object's handler.
    /// </summary>
    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != 2) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Destroy(gameObject);
    }
}
