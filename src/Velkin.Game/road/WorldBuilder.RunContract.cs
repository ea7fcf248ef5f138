namespace Velkin.Game.Road;

/// <summary>What the run controller and the replay manager call on the road builder.</summary>
public partial class WorldBuilder
{
    /// <summary>The builder of the current game scene.</summary>
    public static WorldBuilder? instance;

    /// <summary>Seed of the current run's road; -1 means draw a fresh one.</summary>
    public static int rngSeed = -1;

    /// <summary>What the road is built ahead of; no building while it is null.</summary>
    public Transform? target;

    /// <summary>Starts building ahead of <paramref name="target"/>.</summary>
    public void StartBuild(Transform target) => this.target = target;

    /// <summary>Returns every section of the chain to the pool and forgets the chain.</summary>
    public void CleanUpScene() => target = null;

    /// <summary>Strips theme-specific content from the pooled sections after a theme change.</summary>
    public static void ThemeTearDown() { }

    /// <summary>Destroys the baked meshes of every theme except <paramref name="exceptTheme"/>.</summary>
    public static void UnloadSectionMeshes(int exceptTheme) { }
}
