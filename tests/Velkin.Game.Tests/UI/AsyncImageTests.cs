/*
 * Checks that images and renderers fed by the asynchronous resource loaders stay hidden until
 * their picture is there. The constructor writes small files to a temporary folder and makes it
 * the resource root; the loaders are then created on scene objects, and Loaded runs frames until
 * the result of the read shows up. The caches and the resource root outlive a single test, so the
 * constructor resets them before anything loads.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.UI;

[Collection("Runtime")]
public sealed class AsyncImageTests : IDisposable
{
    /// <summary>
    /// Captured by the field initializer, before the constructor redirects the root, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly string originalRoot = Resources.rootDirectory;
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each one a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"velkin-async-{Guid.NewGuid():N}");

    public AsyncImageTests()
    {
        Runtime.Reset(new HeadlessHost(1280, 720));
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        Directory.CreateDirectory(Path.Combine(folder, "Pictures"));
        var picture = new Texture2D(4, 2);
        // 4 × 2 pixels need 8 colours. That size is also how the tests tell the real picture from
        // the 2 × 2 texture left by a failed decode.
        var px = new Color32[8];
        Array.Fill(px, new Color32(255, 0, 0, 255));
        picture.SetPixels32(px);
        File.WriteAllBytes(Path.Combine(folder, "Banner.bytes"), picture.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(folder, "Pictures", "Other.bytes"), picture.EncodeToPNG());
        // Three bytes that are no picture, so the read succeeds and only the decoding fails.
        File.WriteAllBytes(Path.Combine(folder, "Broken.bytes"), [1, 2, 3]);
        Resources.rootDirectory = folder;
        BaseAsyncResourceImageLoader.ClearCacheForTests();
        BaseAsyncResourceTextureLoader.ClearCacheForTests();
        Global.instance = new GameObject("Global").AddComponent<Global>();
    }

    public void Dispose()
    {
        // Destroyed, not only forgotten: its OnDestroy stops naming it as the online routines' host.
        if (Global.instance is { } app && app) EngineObject.DestroyImmediate(app.gameObject);
        ProcessState.Reset();
        Resources.rootDirectory = originalRoot;
        BaseAsyncResourceImageLoader.ClearCacheForTests();
        Directory.Delete(folder, true);
    }

    // Resource reads finish on another thread while headless frames take no time: yield between frames. The bound
    // is in real time, since a machine busy with other builds can starve the worker for seconds.
    private static bool Loaded(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Runtime.Frame(1f / 60f);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private static (Image image, BaseAsyncResourceImageLoader loader) Loader(string objectName, string overrideName = "")
    {
        var go = new GameObject(objectName);
        // Built while inactive so that the override name is set before the loader wakes; the
        // activation at the end starts it. Without an override the object's name is the resource
        // name, so "Banner" reads Banner.bytes.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var loader = go.AddComponent<BaseAsyncResourceImageLoader>();
        loader.OverrideImageName = overrideName;
        go.SetActive(true);
        return (image, loader);
    }

    [Fact]
    public void An_image_stays_hidden_until_its_picture_arrives_then_shows_it_with_a_corner_pivot()
    {
        var (image, _) = Loader("Banner");
        Runtime.Frame(1f / 60f);
        // The read may finish within the first frame: what must never show is the image without its picture.
        Assert.True(!image.enabled || image.sprite is { rect.width: 4f }, "the image showed before its picture arrived");
        Assert.True(Loaded(() => image.enabled));
        var sprite = image.sprite!;
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.rect);
        Assert.Equal(Vector2.Zero, sprite.pivot);
        Assert.Equal(TextureWrapMode.Clamp, sprite.texture.wrapMode);
        Assert.Equal(new Color(1, 0, 0, 1), sprite.texture.GetPixel(1, 1));

        // A second loader of the same name is served from the cache in its first routine step.
        var (second, _) = Loader("Banner");
        Runtime.Frame(1f / 60f);
        Assert.True(second.enabled);
    }

    [Fact]
    public void Override_name_wins_and_a_missing_resource_stays_hidden_without_caching()
    {
        var (image, _) = Loader("Whatever", "Pictures/Other");
        var (missing, _) = Loader("Nothing");
        Assert.True(Loaded(() => image.enabled));
        // The good image has shown by now, so reads are being served; ten more frames give the
        // missing one a chance to appear wrongly.
        Runtime.RunFrames(10);
        Assert.False(missing.enabled);
        Assert.False(BaseAsyncResourceImageLoader.IsCached("Nothing"));
    }

    [Fact]
    public void A_loader_destroyed_while_loading_changes_nothing_but_the_bytes_are_cached()
    {
        var (image, loader) = Loader("Banner");
        Runtime.Frame(1f / 60f);
        // The object goes while its read may still be running. The read is not abandoned: its
        // bytes must still reach the cache, and the last check relies on a destroyed component
        // converting to false.
        EngineObject.Destroy(image.gameObject);
        Assert.True(Loaded(() => BaseAsyncResourceImageLoader.IsCached("Banner")));
        Assert.False(loader);
    }

    [Fact]
    public void Static_load_shows_the_picture_on_any_image_and_undecodable_bytes_leave_the_small_texture()
    {
        var go = new GameObject("Plain");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        // The static call needs no loader component on the object. Broken.bytes arrives but cannot
        // be decoded, so the texture stays 2 × 2 and the image is shown all the same.
        BaseAsyncResourceImageLoader.LoadImage(image, "Broken");
        Assert.True(!image.enabled || image.sprite is { rect.width: 2f }, "the image showed before its bytes arrived");
        Assert.True(Loaded(() => image.enabled));
        Assert.Equal(new Rect(0, 0, 2, 2), image.sprite!.rect);
    }

    [Fact]
    public void A_texture_loader_gives_its_renderer_a_copy_of_the_unlit_template_with_the_picture()
    {
        var go = new GameObject("Banner");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        go.AddComponent<BaseAsyncResourceTextureLoader>();
        go.SetActive(true);
        Runtime.Frame(1f / 60f);
        // A read that finishes inside the first frame makes two outcomes valid: still hidden, or
        // visible with the 4-pixel-wide picture.
        Assert.True(!renderer.enabled || renderer.sharedMaterial?.GetTexture("_MainTex")?.width == 4, "the renderer showed before its picture arrived");
        Assert.True(Loaded(() => renderer.enabled));
        var material = renderer.sharedMaterial!;
        Assert.Equal(Shader.UnlitName, material.shader.name);
        Assert.Equal(4, material.GetTexture("_MainTex")!.width);
    }
}
