namespace Velkin.Engine.Animation;

/// <summary>
/// A blend tree's clips resolved against one object tree. Each property any clip animates is written once per
/// sample with the weighted sum of every weighed clip's value; a clip without a track for it contributes the
/// value the property had when the tree was bound, so children need not all animate the same things. Rotations
/// are blended as quaternions on one hemisphere and normalised by the write.
/// </summary>
internal sealed class TreeBinding
{
    private sealed class Group
    {
        public required Action<Vector4> write;
        public required Vector4 rest;
        public required bool rotation;
        // Per clip of the tree (same order as clips): the component curves it has for this property.
        public required (int index, AnimationCurve curve)[][] curves;
    }

    private readonly List<AnimationClip> clips = new();
    private readonly List<Group> groups = new();
    private readonly List<BlendLeaf> leaves = new();
    private readonly List<int> leafClips = new();
    private readonly List<float> leafTimes = new();

    private TreeBinding() { }

    public static TreeBinding Bind(BlendTree tree, GameObject root)
    {
        var binding = new TreeBinding();
        tree.CollectClips(binding.clips);
        var properties = new AnimatedProperties();
        foreach (var clip in binding.clips) properties.Add(clip.trackList);
        for (int i = 0; i < properties.count; i++)
        {
            string path = properties.paths[i], property = properties.names[i];
            var type = properties.types[i];
            var accessor = ClipBinding.Resolve(root, path, type, property);
            if (accessor is null) continue;
            var curves = new (int index, AnimationCurve curve)[binding.clips.Count][];
            for (int c = 0; c < curves.Length; c++) curves[c] = ClipBinding.Curves(binding.clips[c].trackList, path, type, property);
            bool rotation = type == typeof(Transform) && property is "localRotation" or "m_LocalRotation";
            binding.groups.Add(new Group { write = accessor.Value.write, rest = accessor.Value.read(), rotation = rotation, curves = curves });
        }
        return binding;
    }

    /// <summary>The weighed clips at these parameter values, kept until the next call.</summary>
    public List<BlendLeaf> Weigh(BlendTree tree, Func<int, float> parameter)
    {
        leaves.Clear();
        tree.CollectLeaves(parameter, 1f, 1f, leaves);
        leafClips.Clear();
        foreach (var leaf in leaves) leafClips.Add(clips.IndexOf(leaf.clip));
        return leaves;
    }

    /// <summary>Writes the pose of the leaves from the last <see cref="Weigh"/> at <paramref name="normalizedTime"/> of each clip.</summary>
    public void Apply(float normalizedTime)
    {
        if (leaves.Count == 0) return;
        float total = 0f;
        foreach (var leaf in leaves) total += leaf.weight;
        if (total <= 0f) return;
        leafTimes.Clear();
        foreach (var leaf in leaves) leafTimes.Add(leaf.clip.WrapTime(normalizedTime * leaf.clip.length));
        foreach (var g in groups)
        {
            var sum = Vector4.Zero;
            var first = Vector4.Zero;
            for (int l = 0; l < leaves.Count; l++)
            {
                var leaf = leaves[l];
                int c = leafClips[l];
                var v = g.rest;
                if (c >= 0)
                    foreach (var (index, curve) in g.curves[c]) v[index] = curve.Evaluate(leafTimes[l]);
                if (g.rotation)
                {
                    if (l == 0) first = v;
                    else if (Vector4.Dot(first, v) < 0f) v = -v;
                }
                sum += v * (leaf.weight / total);
            }
            g.write(sum);
        }
    }
}
