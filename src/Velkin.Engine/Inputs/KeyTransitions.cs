namespace Velkin.Engine.Inputs;

/// <summary>
/// Presses and releases of keys and buttons in the order a device reported them between two frames. A frame takes
/// at most one transition per key, so a key pressed and released between two frames is down for one frame and up in
/// the next: a tap or a fast click reaches every reader of the frame's state, however long the frame took.
/// </summary>
internal sealed class KeyTransitions
{
    // Kept between frames so that taking the frame's transitions allocates nothing.
    private readonly List<(int slot, bool down)> pending = new();
    private readonly List<(int slot, bool down)> later = new();
    private readonly bool[] taken = new bool[InputState.KeySlots];

    public int count => pending.Count;

    public void Add(int slot, bool down) => pending.Add((slot, down));

    public void Clear() => pending.Clear();

    /// <summary>Sets each key with a waiting transition to its first one; the rest wait for the next frames.</summary>
    public void TakeFrame(bool[] keys)
    {
        if (pending.Count == 0) return;
        later.Clear();
        foreach (var (slot, down) in pending)
        {
            if (taken[slot])
            {
                later.Add((slot, down));
                continue;
            }
            taken[slot] = true;
            keys[slot] = down;
        }
        foreach (var (slot, _) in pending) taken[slot] = false;
        pending.Clear();
        pending.AddRange(later);
    }
}
