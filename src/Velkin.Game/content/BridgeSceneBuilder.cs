using Velkin.Game.App;
using Velkin.Game.Content.Kit;

namespace Velkin.Game.Content;

/// <summary>Scene 2: the loading screen, and the bridge that frees memory and goes straight back to the game scene.</summary>
internal static class BridgeSceneBuilder
{
    public static void Build(Scene scene)
    {
        SceneParts.Camera(null, "Camera", Vector3.Zero, Vector3.Zero, Color.black);
        LoadingScreen.Build("LoadingCanvas");
        new GameObject("BridgeScene").AddComponent<BridgeScene>();
    }
}
