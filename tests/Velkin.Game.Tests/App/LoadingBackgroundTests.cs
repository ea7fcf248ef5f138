/*
 * Follows the loading screen's picture from the default image through a fetched list to the
 * shuffled passes over it. ListAt and Picture register the list and small PNG files as in-memory
 * resources, so the fetches need no network. Setup reads the list and fetches a first picture;
 * after that, enabling the background shows the picture already loaded and fetches another. The
 * work spreads over frames, so tests step until the static flags bIniting, bInited and bLoading
 * settle.
 */
using Velkin.Game.App;
using Velkin.Game.Content;

namespace Velkin.Game.Tests.App;

[Collection("Runtime")]
public sealed class LoadingBackgroundTests : AppFixture
{
    public LoadingBackgroundTests()
    {
        ContentManifest.RegisterAll();
        new GameObject("Global").AddComponent<Global>();
    }

    private static void ListAt(string list)
    {
        Resources.Register("Tests/LoadingList", new TextAsset(list));
        LoadingBackground.listAddress = static deliver => deliver("res:Tests/LoadingList");
    }

    private static void Picture(string name, Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixels32(Enumerable.Repeat(colour, 16).ToArray());
        Resources.Register("Tests/" + name, new TextAsset(name, texture.EncodeToPNG()));
    }

    private static Image MakeBackground()
    {
        // The object is active from the start, so LoadingBackground comes to life as it is added.
        // The Image it draws into is therefore added before it.
        var go = new GameObject("Background");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        go.AddComponent<LoadingBackground>();
        return go.GetComponent<Image>()!;
    }

    [Fact]
    public void Default_picture_shows_while_nothing_has_started_the_set_up()
    {
        var image = MakeBackground();
        Assert.NotNull(image.sprite);
        Assert.Equal(LoadingBackground.DefaultImagePath, image.sprite.texture.name);
        Runtime.RunFrames(5, Step);
        Assert.False(LoadingBackground.bIniting || LoadingBackground.bInited);
    }

    [Fact]
    public void Three_pictures_are_fetched_in_a_shuffled_pass_and_the_fourth_enabling_starts_a_new_pass()
    {
        Picture("a", new Color32(255, 0, 0, 255));
        Picture("b", new Color32(0, 255, 0, 255));
        Picture("c", new Color32(0, 0, 255, 255));
        // The second entry carries an extra key, which must not stop its uri from being used.
        ListAt("[{\"uri\":\"res:Tests/a\"},{\"uri\":\"res:Tests/b\",\"x\":1},{\"uri\":\"res:Tests/c\"}]");
        var image = MakeBackground();
        LoadingBackground.Setup();
        Assert.True(StepUntil(() => LoadingBackground.bInited && !LoadingBackground.bLoading, 30));

        var shown = new List<string> { LoadingBackground.loadedImage!.texture.name };
        // Copied now, because the order is replaced when a new pass begins. Setup has already
        // fetched the first picture, so the two enablings below complete the pass of three.
        var firstOrder = LoadingBackground.pictureOrder.ToArray();
        for (int i = 0; i < 2; i++)
        {
            image.gameObject.SetActive(false);
            image.gameObject.SetActive(true);
            Assert.True(LoadingBackground.bLoading);
            // A second enabling while the fetch runs starts nothing new.
            image.gameObject.SetActive(false);
            image.gameObject.SetActive(true);
            Assert.True(StepUntil(() => !LoadingBackground.bLoading, 30));
            shown.Add(LoadingBackground.loadedImage!.texture.name);
        }
        // A fetched texture is named by its address without the prefix, so "res:Tests/a" becomes
        // "Tests/a". Sorting the order on the next line proves that the shuffle kept each picture
        // exactly once.
        Assert.Equal(firstOrder.Select(u => u["res:".Length..]), shown);
        Assert.Equal(["res:Tests/a", "res:Tests/b", "res:Tests/c"], firstOrder.Order());

        // Each enabling shows the picture fetched last and fetches the next, here the first of a new order.
        var last = LoadingBackground.loadedImage;
        image.gameObject.SetActive(false);
        image.gameObject.SetActive(true);
        Assert.Same(last, image.sprite);
        Assert.True(StepUntil(() => !LoadingBackground.bLoading, 30));
        Assert.Equal(LoadingBackground.pictureOrder[0]["res:".Length..], LoadingBackground.loadedImage!.texture.name);
    }

    /// <summary>
    /// The cases are a bare object, an array with a number among its objects, text that does not
    /// parse, an empty array and an object without a uri. In each, Setup must finish as disabled
    /// and not stay in progress.
    /// </summary>
    [Theory]
    [InlineData("{\"uri\":\"res:Tests/a\"}")]
    [InlineData("[{\"uri\":\"res:Tests/a\"}, 3]")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("[{\"other\":1}]")]
    public void A_list_that_is_not_a_non_empty_array_of_objects_disables_the_set_up(string list)
    {
        ListAt(list);
        LoadingBackground.Setup();
        Assert.True(StepUntil(() => !LoadingBackground.bIniting, 10), "the set-up stayed in progress");
        Assert.True(LoadingBackground.bDisabled);
        Assert.False(LoadingBackground.bInited);
    }
}
