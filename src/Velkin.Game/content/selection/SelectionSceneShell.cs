using Velkin.Game.Content;
using Velkin.Game.Content.Audio;
using Velkin.Game.Content.Kit;
namespace Velkin.Game.Content.Selection;

/// <summary>
/// What a selection scene needs around its stage: the interface canvas, the event system with both input
/// modules, the fader that the scene fades in and out with, and a sound manager for the interface sounds.
/// </summary>
internal static class SelectionSceneShell
{
    public const string CanvasName = "Canvas";

    /// <summary>Builds the shell and returns the interface canvas.</summary>
    public static Canvas Build(Transform? soundParent)
    {
        var canvas = SceneParts.OverlayCanvas(null, CanvasName, 0);
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        GameSceneBuilder.EventSystemObject();
        GameSceneBuilder.FaderObject();
        AudioObjects.Build(soundParent, mainScene: false);
        return canvas;
    }
}
