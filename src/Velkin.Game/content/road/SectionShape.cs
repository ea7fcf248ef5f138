namespace Velkin.Game.Content.Road;

/// <summary>What sits on a section beyond the road and its verges.</summary>
[Flags]
internal enum SectionFeatures
{
    None = 0,
    /// <summary>Guard rails on both sides.</summary>
    Rails = 1,
    /// <summary>The ground falls away under the road into a river gorge; the deck stands on piers.</summary>
    Bridge = 2,
    /// <summary>A drop on the left (a reversed copy has it on the right), a rock wall on the other side.</summary>
    Cliff = 4,
    /// <summary>The road runs under a hill.</summary>
    Tunnel = 8,
    /// <summary>A crossing halfway along: traffic cars drive across the road from alternate sides.</summary>
    Traffic = 16,
    /// <summary>The road rises into a loop-the-loop and comes down beside where it went up.</summary>
    Loop = 32,
    /// <summary>The road breaks off over a chasm; a gate before it sends the player's vehicle to a gate beyond it.</summary>
    Teleport = 64,
    /// <summary>Cars follow node paths down both lanes: one lane oncoming, one going the player's way.</summary>
    Paths = 128,
    /// <summary>A kicker ramp across the road, with a flip trigger over its lip that rolls the vehicle once in the air.</summary>
    Jump = 256,
}

/// <summary>
/// The parameters of one section template: its length, how far its end sits across and above its start
/// (an S-shaped eased centreline, so the road always leaves a section heading along +z), and its features.
/// The ease runs between <see cref="easeFrom"/> and <see cref="easeTo"/> of the way along, the whole length unless set.
/// </summary>
internal sealed record SectionShape(string name, float length, float shift, float rise, SectionFeatures features)
{
    public const float HalfWidth = 4.5f;

    public float easeFrom { get; init; }
    public float easeTo { get; init; } = 1f;

    public bool Has(SectionFeatures f) => (features & f) != 0;

    /// <summary>The centreline point at <paramref name="t"/> in 0..1 and the horizontal unit vector across the road there.</summary>
    public (Vector3 centre, Vector3 right) Frame(float t)
    {
        float span = easeTo - easeFrom, u = Math.Clamp((t - easeFrom) / span, 0f, 1f);
        float s = u * u * (3f - 2f * u), ds = t < easeFrom || t > easeTo ? 0f : 6f * u * (1f - u) / span;
        var centre = new Vector3(shift * s, rise * s, length * t);
        var right = Vector3.Normalize(new Vector3(length, 0f, -shift * ds));
        return (centre, right);
    }

    /// <summary>Where the end marker sits.</summary>
    public Vector3 end => new(shift, rise, length);

    /// <summary>Rows along the road, about every <paramref name="spacing"/> metres, between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public float[] Rows(float spacing, float from = 0f, float to = 1f)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) * length / spacing));
        var ts = new float[n + 1];
        for (int i = 0; i <= n; i++) ts[i] = from + (to - from) * i / n;
        return ts;
    }

    /// <summary>0 at the section's ends, 1 across its middle, eased between <paramref name="rampIn"/> and <paramref name="rampOut"/>.</summary>
    public static float Plateau(float t, float rampIn, float full, float fullEnd, float rampOut)
    {
        if (t <= rampIn || t >= rampOut) return 0f;
        if (t >= full && t <= fullEnd) return 1f;
        float u = t < full ? (t - rampIn) / (full - rampIn) : (rampOut - t) / (rampOut - fullEnd);
        return u * u * (3f - 2f * u);
    }
}
