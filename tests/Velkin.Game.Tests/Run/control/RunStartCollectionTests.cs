using Velkin.Game.Run.Control;
using Velkin.Game.UI;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The title's first run keeps the scene the title built, so no scene load collects between the title and its
/// drive: the drive's fade to black is where the young generations are collected, so what the title and the start's
/// workers hold alive is in an older generation by the run's first frame, not copied by a collection in its driving;
/// and again where the intro cuts to the chase camera, for what the launch built and the workers made meanwhile.
/// </summary>
[Collection("Runtime")]
public sealed class RunStartCollectionTests : RunFixture
{
    [Fact]
    public void The_drive_from_the_title_collects_the_young_generations_while_the_picture_is_black_and_at_the_cut_to_the_run()
    {
        LoadGameScene();
        Runtime.RunFrames(60, Step);
        // What the title has made since its last collection and still holds (young when made: a collection on
        // another thread of the test process between these lines would already have moved it, so that is not asked).
        var held = new object();
        ClickDrive();
        int blackCollections = 0;
        bool atTheCut = false;
        for (int frame = 0; frame < 900 && !GameManager.gameStarted; frame++)
        {
            int before = GC.CollectionCount(1);
            Runtime.Frame(Step);
            if (GC.CollectionCount(1) > before && Fader.instance?.GetComponent<Image>() is { enabled: true, color.a: >= 1f }) blackCollections++;
            // The frame the run starts in cuts from the intro to the chase camera.
            if (GameManager.gameStarted) atTheCut = GC.CollectionCount(1) > before;
        }
        Assert.True(GameManager.gameStarted, "the run never started");
        Assert.True(blackCollections >= 1, "no young collection while the picture was black");
        Assert.True(atTheCut, "no young collection in the frame the run started, where the intro cuts to the chase camera");
        Assert.True(GC.GetGeneration(held) >= 1);
        GC.KeepAlive(held);
    }
}
