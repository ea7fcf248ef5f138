namespace Velkin.Game.App;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontUnload : Behaviour
{
    protected override void Start() => DontDestroyOnLoad(gameObject);
}
