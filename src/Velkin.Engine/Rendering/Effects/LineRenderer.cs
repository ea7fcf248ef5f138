/*
 * Keeps a list of points and turns them into a ribbon for each camera that draws it. Edits to the
 * points raise a counter, exposed as sourceVersion. Both the bounds and the quads start by
 * refilling one shared scratch list with world-space points, so neither relies on the other having
 * run first. StripBuilder then lays the strip into the inherited batch, asking back for width and
 * colour along the line.
 */
namespace Velkin.Engine.Rendering.Effects;

/// <summary>A camera-facing ribbon through given points, in world space or the object's own.</summary>
public sealed class LineRenderer : EffectRenderer
{
    private Vector3[] positions = new Vector3[2];
    private int changes;
    [NotCloned] private readonly List<Vector3> world = new();

    public bool useWorldSpace { get; set; } = true;

    public bool loop { get; set; }

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>
    /// Resizing keeps the leading points and adds new ones at the origin; zero is allowed and gives
    /// default bounds.
    /// </summary>
    public int positionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"LineRenderer.positionCount: {value} is negative");
            Array.Resize(ref positions, value);
            changes++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so a single comparison covers both
        // ends.
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"LineRenderer.SetPosition: index {index} of {positions.Length} positions");
        positions[index] = position;
        changes++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"LineRenderer.GetPosition: index {index} of {positions.Length} positions");
        return positions[index];
    }

    public void SetPositions(Vector3[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        // Cloned, so later writes to the caller's array cannot change the line without raising the
        // counter.
        positions = (Vector3[])values.Clone();
        changes++;
    }

    public int GetPositions(Vector3[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // A short buffer takes only the first points, and a long one keeps its old tail.
        int n = Math.Min(buffer.Length, positions.Length);
        Array.Copy(positions, buffer, n);
        return n;
    }

    internal override int sourceVersion => changes;

    /// <summary>
    /// Already in world space despite the name, which is why the base class can return it unchanged
    /// as the world bounds.
    /// </summary>
    internal override Bounds ComputeLocalBounds()
    {
        FillWorld();
        return Around(world, MathF.Max(startWidth, endWidth) * widthMultiplier);
    }

    internal override void BuildQuads(Camera camera, Vector3 eye)
    {
        FillWorld();
        // Width is linear in t: from 1 to 0.5 with a multiplier of 2, t = 0.5 gives 1.5.
        StripBuilder.Build(batch, world, eye,
            t => (startWidth + (endWidth - startWidth) * t) * widthMultiplier,
            t => Color.Lerp(startColor, endColor, t), loop);
    }

    private void FillWorld()
    {
        world.Clear();
        var m = transform.localToWorldMatrix;
        foreach (var p in positions) world.Add(useWorldSpace ? p : Vector3.Transform(p, m));
    }
}
