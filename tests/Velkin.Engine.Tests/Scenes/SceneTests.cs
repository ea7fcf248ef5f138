/*
 * Checks how SceneManager swaps scenes: at once, at the end of a frame, or when an async load is
 * allowed to activate. The constructor registers five scenes whose builders each make one root
 * named after the scene's index, so GameObject.Find tells which scene is in place.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class SceneTests
{
    public SceneTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
        SceneManager.ClearRegistrations();
        for (int i = 0; i < 5; i++)
        {
            // A for loop has one variable shared by all its lambdas, so a builder using i directly
            // would see 5 when it runs later.
            int index = i;
            SceneManager.RegisterScene(i, "scene" + i, _ => new GameObject("built" + index));
        }
    }

    [Fact]
    public void Load_replaces_roots_at_end_of_frame_and_keeps_dont_destroy_on_load()
    {
        SceneManager.LoadSceneNow(0);
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var lose = GameObject.Find("built0")!;
        var loaded = new List<string>();
        // Looks for the new root inside the event, which proves that the scene is built before
        // listeners hear of it.
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name + ":" + (GameObject.Find("built1") != null));

        SceneManager.LoadScene(1);
        Assert.True(lose != null);
        Runtime.Frame(0.016f);
        Assert.True(lose == null);
        Assert.True(keep != null);
        Assert.Equal(new[] { "scene1:True" }, loaded);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void Async_load_is_held_until_activation_is_allowed()
    {
        SceneManager.LoadSceneNow(0);
        var op = SceneManager.LoadSceneAsync(2);
        op.allowSceneActivation = false;
        Runtime.RunFrames(10);
        Assert.False(op.isDone);
        // Held back, the load stays at 0.9 for any number of frames and the old scene remains in
        // place.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.NotNull(GameObject.Find("built0"));

        op.allowSceneActivation = true;
        Runtime.Frame(0.016f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("built2"));
        Assert.Null(GameObject.Find("built0"));
    }

    [Fact]
    public void Unregistered_scene_is_a_clear_error()
    {
        SceneManager.ClearRegistrations();
        // The error comes from the LoadScene call itself, not from the later swap, and names the
        // missing index.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(7));
        Assert.Contains("scene 7", e.Message);
    }
}
