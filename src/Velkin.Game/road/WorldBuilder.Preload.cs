using Velkin.Game.Base;
using System.Collections;
using Velkin.Game.App;

namespace Velkin.Game.Road;

/// <summary>The road builder's start-up preload: every section template the grammar names, one after another.</summary>
public partial class WorldBuilder : Behaviour
{
    /// <summary>The section names the grammar's terminal symbols give, in order; none until the grammar exists.</summary>
    public static Func<IEnumerable<string>> preloadSectionNames { get; set; } = static () => [];

    /// <summary>A frame-stepped routine; each template load finishes, a frame at least, before the next starts.</summary>
    public static IEnumerator PreloadAsync()
    {
        foreach (string symbol in preloadSectionNames())
        {
            var request = Resources.LoadAsync<GameObject>(ResourceRoot.name + "/" + ContentPaths.SectionsFolder + "/" + symbol);
            do yield return null;
            while (!request.isDone);
        }
    }
}
