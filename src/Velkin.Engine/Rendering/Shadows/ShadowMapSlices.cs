namespace Velkin.Engine.Rendering.Shadows;

/// <summary>
/// Spares the shadow map most of its clears. Software GL fills every texel of a cleared 2,048-texel map, four times
/// the window's pixels, while a pass that clears nothing touches only the tiles its casters cover. So each drawing of
/// the map takes its own slice of the depth range, nearer than every slice used since the last real clear: what
/// earlier passes left is then farther than anything drawn now and than every receiver's depth in this one, so it
/// reads as lit, as if cleared. Only when the slices run out (or the map is new) does a pass clear. The receivers get
/// the slice in their matrix, and the depth past which nothing was drawn.
/// </summary>
internal static class ShadowMapSlices
{
    // A 24-bit depth keeps 2^18 steps in each slice: at the default map (2 cm texels) and a depth range of 540 m, the
    // most the pass allows, the receivers' bias is still about ten steps.
    internal const int Slices = 64;

    private static int used = Slices;
    private static int generation = -1;

    /// <summary>Off, every pass clears and draws in the full range (tests compare the two).</summary>
    internal static bool slicesAllowed { get; set; } = true;

    /// <summary>The slice the last pass drew in, 0 the farthest; -1 the full range.</summary>
    internal static int slice { get; private set; } = -1;

    /// <summary>Passes that cleared the map, since the process began.</summary>
    internal static int clears { get; private set; }

    /// <summary>
    /// The depth range the next drawing of map <paramref name="mapGeneration"/> takes, and whether it must clear first:
    /// the full range with a clear where slices cannot be set.
    /// </summary>
    public static (double near, double far) Next(int mapGeneration, out bool clear)
    {
        clear = !slicesAllowed || !DepthRange.available || mapGeneration != generation || used >= Slices;
        if (clear) clears++;
        if (!slicesAllowed || !DepthRange.available)
        {
            // Whatever was drawn in a slice is nearer than a later slice would be: the next slice starts from a clear.
            used = Slices;
            slice = -1;
            return (0.0, 1.0);
        }
        if (clear)
        {
            generation = mapGeneration;
            used = 0;
        }
        slice = used++;
        return (1.0 - (slice + 1.0) / Slices, 1.0 - (double)slice / Slices);
    }

    /// <summary>The map's contents are unknown: the next pass clears.</summary>
    public static void Reset()
    {
        used = Slices;
        generation = -1;
        slice = -1;
    }
}
