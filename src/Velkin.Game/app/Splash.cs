using System.Collections;
using Velkin.Game.Base;
using Velkin.Game.Core;
using Velkin.Game.Road;
using Velkin.Game.Road.Themes;
using Velkin.Game.Run.Control;

namespace Velkin.Game.App;

/// <summary>
/// The splash of scene 0: plays its sound, loads the save record, prepares the first level, preloads the
/// road and loads the next scene, which activates once the splash animation has reached its end event.
/// </summary>
public sealed class Splash : Behaviour
{
    /// <summary>Build index of the scene after the splash.</summary>
    public int nextScene = 1;

    /// <summary>
    /// Real seconds after the start step at which the next scene is let in even without the animation's
    /// end event, so a broken animation cannot hold the game on the splash.
    /// </summary>
    public float activationTimeout = 8f;

    /// <summary>Content made ahead while the splash shows, given the first level's theme; the scene's builder sets it.</summary>
    public Action<int>? prepareContent;

    /// <summary>Content made once the next scene is in, when the title no longer waits on it; the scene's builder sets it.</summary>
    public Action? prepareLaterContent;

    public bool animComplete { get; private set; }

    public AsyncOperation? sceneLoad { get; private set; }

    public AudioSource? sound { get; private set; }

    private float startedAt = -1f;

    protected override void Awake()
    {
        sound = GetComponentInChildren<AudioSource>();
        if (sound is not null)
        {
            sound.clip = Resources.Load<AudioClip>(ResourceRoot.Path(ContentPaths.SplashAudio) ?? "");
            if (sound.clip is not null) sound.Play();
        }
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        // The section grammar has said why it was refused; a title whose drive lays no road is no game.
        if (WorldBuilder.LoadRules().refusal is not null)
        {
            Application.Quit(1);
            return;
        }
        if (!GameData.IsLoaded()) GameData.Load();
        GameManager.ConfigureNextScene(true);
        prepareContent?.Invoke(Math.Max(0, ThemeInfo.currentIndex));
        startedAt = Time.realtimeSinceStartup;
        StartCoroutine(LoadScene());
    }

    protected override void Update()
    {
        if (!animComplete && startedAt >= 0f && Time.realtimeSinceStartup - startedAt >= activationTimeout)
            LoadNextScene();
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private IEnumerator LoadScene()
    {
        yield return StartCoroutine(WorldBuilder.PreloadAsync());
        sceneLoad = SceneManager.LoadSceneAsync(nextScene);
        sceneLoad.allowSceneActivation = animComplete;
    }

    /// <summary>The splash animation's end event.</summary>
    public void LoadNextScene()
    {
        animComplete = true;
        if (sceneLoad is not null) sceneLoad.allowSceneActivation = true;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex == 0) return;
        SceneManager.sceneLoaded -= OnSceneLoaded;
        prepareLaterContent?.Invoke();
        Destroy(gameObject);
    }
}
