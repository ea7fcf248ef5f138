/*
 * Builds small scenes, runs one frame and checks what the image loader and the object enabler did
 * to them. The constructor runs before each test and resets the runtime and process state; Dispose
 * resets the process state again afterwards. Sprites are handed over through registered resource
 * paths under Global.ResourceRoot, which the loader is given without that root.
 */
using Velkin.Game.App;
using Velkin.Game.Base;
using Velkin.Game.Progression;

namespace Velkin.Game.Tests.Core;

[Collection("Runtime")]
public sealed class ProjectResourcesTests : IDisposable
{
    public ProjectResourcesTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        Runtime.rethrowExceptions = true;
        // The date is pinned before Seasons.Update reads the clock, so the season doesn't depend
        // on the day the tests run.
        TestClock.Use(static () => new DateTime(2025, 6, 1));
        Seasons.Update();
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    private static Sprite NewSprite() => Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));

    [Fact]
    public void Out_of_season_a_loader_shows_the_project_sprite_at_its_scene_pose()
    {
        Sprite logo = NewSprite();
        Assert.NotNull(Global.ResourceRoot);
        Resources.Register(Global.ResourceRoot + "/Tests/LoaderLogo", logo);
        // A separate sprite instance, so Assert.Same fails if the loader picks the Christmas
        // variant.
        Resources.Register(Global.ResourceRoot + "/Tests/LoaderLogoChristmas", NewSprite());
        var go = new GameObject("logo");
        var image = go.AddComponent<Image>();
        var loader = go.AddComponent<ProjectImageLoader>();
        loader.path = "Tests/LoaderLogo";
        // Scale 2 and offset 5 would both show in the transform if they were applied outside a
        // season.
        loader.seasonalScale = 2f;
        loader.offset = new Vector3(0, 5, 0);
        go.transform.localScale = new Vector3(1, 1, 1);

        Assert.False(Seasons.isSeasonActive);
        Runtime.RunFrames(1);
        Assert.Same(logo, image.sprite);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(Vector3.Zero, go.transform.position);
    }

    [Fact]
    public void A_path_without_a_sprite_leaves_the_image_empty()
    {
        var go = new GameObject("logo");
        var image = go.AddComponent<Image>();
        // Starting with a sprite proves that the loader clears the image, since an untouched image
        // would fail the test.
        image.sprite = NewSprite();
        go.AddComponent<ProjectImageLoader>().path = "Tests/Nothing";
        Runtime.RunFrames(1);
        Assert.Null(image.sprite);
    }

    [Fact]
    public void The_enabler_activates_this_projects_objects_and_leaves_the_others()
    {
        var mine = new GameObject("mine");
        var theirs = new GameObject("theirs");
        mine.SetActive(false);
        theirs.SetActive(false);
        var enabler = new GameObject("enabler").AddComponent<ProjectObjectEnabler>();
        enabler.morvoObjects = [mine, null];
        enabler.velkinObjects = [theirs];
        Runtime.RunFrames(1);
        Assert.True(mine.activeSelf);
        Assert.False(theirs.activeSelf);
    }
}
