/*
 * Holds one scene's root objects in sibling order and keeps each root transform's owningScene
 * pointing back here. SceneManager fills and empties it on loads, while Transform edits it when an
 * object gains or loses a parent.
 */
namespace Velkin.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, bool isTemplateStore = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        this.isTemplateStore = isTemplateStore;
    }

    public string name { get; }

    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    internal bool isTemplateStore { get; }

    public int rootCount => roots.Count;

    public bool IsValid() => isLoaded;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.isDestroyed).ToArray();

    /// <summary>
    /// The live list, destroyed roots included; SceneManager copies it before destroying, since
    /// removal changes it mid-walk.
    /// </summary>
    internal IReadOnlyList<GameObject> rootList => roots;

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        go.transform.owningScene = this;
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        // Cleared only while it still points here, so a link already moved to another scene
        // survives.
        if (ReferenceEquals(go.transform.owningScene, this)) go.transform.owningScene = null;
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    // The root slot belongs to the object, so a swapped transform keeps it; only the scene link moves.
    internal void ReplaceRoot(GameObject go, Transform replacement) => replacement.owningScene = this;

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        // Clamped after the removal: with three roots, int.MaxValue becomes 2 and the object goes
        // last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
