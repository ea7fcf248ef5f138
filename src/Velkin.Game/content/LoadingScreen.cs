using Velkin.Game.App;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content;

/// <summary>
/// The loading screen of a restart: the loading picture over the whole window. The bridge scene shows it while the
/// game scene is built again, and a cover of the same look bridges the moment from the end of the exit fade,
/// through the game scene's unloading, until the bridge scene has loaded.
/// </summary>
internal static class LoadingScreen
{
    public const string PictureName = "Picture";
    public const int SortingOrder = 110;

    /// <summary>The bridge scene's loading screen.</summary>
    public static Canvas Build(string name) => Build(new GameObject(name));

    private static Canvas Build(GameObject root)
    {
        var canvas = SceneParts.OverlayCanvas(root, SortingOrder);
        var picture = SceneParts.Fill(canvas.transform, PictureName).gameObject;
        picture.AddComponent<Image>().raycastTarget = false;
        picture.AddComponent<LoadingBackground>();
        return canvas;
    }

    /// <summary>The cover the run controller puts up as it leaves for the bridge scene; it lives until that scene has loaded.</summary>
    public static GameObject Cover()
    {
        var root = GameObject.CreateTemplate("LoadingCover");
        Build(root);
        root.AddComponent<LoadingObject>();
        return root;
    }
}
