namespace Velkin.Engine.Rendering;

/// <summary>Something that holds GL objects and can give them back (window closing, or its owner destroyed).</summary>
internal interface IGpuResource
{
    bool ownerDestroyed { get; }

    void ReleaseGpu();
}

/// <summary>
/// Whether GL may be called, and the GL objects alive. Headless runs never upload anything, so every
/// GPU path first asks <see cref="available"/>.
/// </summary>
internal static class Gpu
{
    private static readonly List<IGpuResource> Live = new();

    public static bool available => Runtime.host is WindowHost { isOpen: true };

    public static void Track(IGpuResource resource) => Live.Add(resource);

    public static void Untrack(IGpuResource resource) => Live.Remove(resource);

    /// <summary>Frees the GL objects of destroyed meshes, textures and materials.</summary>
    public static void SweepDestroyed()
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var r = Live[i];
            if (!r.ownerDestroyed) continue;
            Live.RemoveAt(i);
            r.ReleaseGpu();
        }
    }

    public static void ReleaseAll()
    {
        var all = Live.ToArray();
        Live.Clear();
        foreach (var r in all) r.ReleaseGpu();
    }
}
