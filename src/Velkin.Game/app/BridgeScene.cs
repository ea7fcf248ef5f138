namespace Velkin.Game.App;

/// <summary>Scene 2: lets go of what nothing uses any more, collects, and loads the game scene again.</summary>
public sealed class BridgeScene : Behaviour
{
    protected override void Start()
    {
        Resources.UnloadUnusedAssets();
        HeapCollection.Run();
        SceneManager.LoadScene(1);
    }
}
