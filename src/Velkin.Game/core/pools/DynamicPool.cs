/*
 * Keeps every instance it made in one list and treats an inactive one as free, so Release only
 * deactivates it and puts it back under the parent.
 */
namespace Velkin.Game.Core;

/// <summary>A growable pool of one template's instances: reuses the first inactive one.</summary>
public sealed class DynamicPool<T> where T : Component
{
    private readonly List<T> pool = new();
    private readonly T template;
    private readonly Transform? parent;

    public DynamicPool(T template, Transform? parent)
    {
        this.template = template;
        this.parent = parent;
    }

    public IReadOnlyList<T> items => pool;

    public T Get(Action<T>? onInitialization)
    {
        // A reused item comes back still inactive and without onInitialization; until the caller
        // activates it, the next Get returns it again.
        foreach (var item in pool)
            if (!item.gameObject.activeSelf) return item;
        var made = EngineObject.Instantiate(template, parent);
        onInitialization?.Invoke(made);
        pool.Add(made);
        return made;
    }

    public void Release(T item)
    {
        item.gameObject.SetActive(false);
        item.transform.SetParent(parent, true);
    }
}
