namespace Velkin.Engine.Inputs;

/// <summary>
/// Presses and releases of keys and buttons in the order a device reported them between two frames. A frame takes
/// at most one transition per key, so a key pressed and released between two frames is down for one frame and up in
/// the next: a tap or a fast click reaches every reader of the frame's state, however long the frame took. The
/// transitions keep their order across keys too: a frame stops at the first one whose key it has taken already, and
/// all that follow wait with it, so Left then Enter typed within one frame move first and press in the next frame,
/// rather than both landing in one frame where a menu takes only the move.
/// </summary>
internal sealed class KeyTransitions
{
    // Kept between frames so that taking the frame's transitions allocates nothing.
    private readonly List<(int slot, bool down)> pending = new();
    private readonly bool[] taken = new bool[InputState.KeySlots];

    public int count => pending.Count;

    public void Add(int slot, bool down) => pending.Add((slot, down));

    public void Clear() => pending.Clear();

    /// <summary>
    /// Takes the waiting transitions in order up to the first of a key taken already; the rest wait for the next
    /// frames, their keys kept as they were before them (a key's transitions alternate, so that is the opposite of its
    /// first waiting one), since <paramref name="keys"/> comes in holding the devices' state after all of them.
    /// </summary>
    public void TakeFrame(bool[] keys)
    {
        if (pending.Count == 0) return;
        int used = 0;
        while (used < pending.Count && !taken[pending[used].slot])
        {
            var (slot, down) = pending[used++];
            taken[slot] = true;
            keys[slot] = down;
        }
        for (int i = used; i < pending.Count; i++)
        {
            var (slot, down) = pending[i];
            if (taken[slot]) continue;
            taken[slot] = true;
            keys[slot] = !down;
        }
        foreach (var (slot, _) in pending) taken[slot] = false;
        pending.RemoveRange(0, used);
    }
}
