namespace Velkin.Engine.Animation;

/// <summary>
/// Motions blended by one or two float parameters of the animator, usable wherever a state takes a clip.
/// All children play in step: the tree advances through one normalised pass in its weighted length, and each
/// child clip is sampled at the same fraction of its own length. Children may be trees. Events of clips inside a
/// tree do not fire.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<ChildMotion> childList = new();
    private string parameterX = "", parameterY = "";

    public BlendTree() { }

    public BlendTree(string name) => this.name = name;

    public BlendTreeType blendType { get; set; } = BlendTreeType.Simple1D;

    /// <summary>The float parameter read as the threshold (1D) or as x (2D).</summary>
    public string blendParameter
    {
        get => parameterX;
        set
        {
            parameterX = value ?? "";
            parameterXHash = Animator.StringToHash(parameterX);
        }
    }

    /// <summary>The float parameter read as y in the 2D types.</summary>
    public string blendParameterY
    {
        get => parameterY;
        set
        {
            parameterY = value ?? "";
            parameterYHash = Animator.StringToHash(parameterY);
        }
    }

    internal int parameterXHash { get; private set; } = Animator.StringToHash("");
    internal int parameterYHash { get; private set; } = Animator.StringToHash("");

    public ChildMotion[] children => childList.ToArray();

    internal List<ChildMotion> childrenInOrder => childList;

    public override bool isLooping => childList.Exists(c => c.motion.isLooping);

    public override float averageDuration
    {
        get
        {
            if (childList.Count == 0) return 0f;
            float sum = 0f;
            foreach (var c in childList) sum += ScaledLength(c.motion.averageDuration, c.timeScale);
            return sum / childList.Count;
        }
    }

    /// <summary>A child at a threshold of <see cref="blendParameter"/> (1D trees).</summary>
    public void AddChild(Motion motion, float threshold, float timeScale = 1f) => Add(new ChildMotion(motion, threshold, Vector2.Zero, timeScale));

    /// <summary>A child at a point of (<see cref="blendParameter"/>, <see cref="blendParameterY"/>) (2D trees).</summary>
    public void AddChild(Motion motion, Vector2 position, float timeScale = 1f) => Add(new ChildMotion(motion, 0f, position, timeScale));

    private void Add(ChildMotion child)
    {
        ArgumentNullException.ThrowIfNull(child.motion, nameof(child.motion));
        if (ReferenceEquals(child.motion, this)) throw new ArgumentException($"BlendTree.AddChild: '{name}' cannot hold itself", nameof(child.motion));
        if (!(child.timeScale > 0f)) throw new ArgumentOutOfRangeException(nameof(child.timeScale), child.timeScale, "BlendTree.AddChild: the time scale must be above 0");
        childList.Add(child);
    }

    /// <summary>The weight of each child, in order, at parameter values <paramref name="x"/> and <paramref name="y"/>.</summary>
    public float[] ComputeWeights(float x, float y = 0f)
    {
        var weights = new float[childList.Count];
        Weigh(x, y, weights);
        return weights;
    }

    internal void Weigh(float x, float y, Span<float> weights)
    {
        int n = childList.Count;
        if (blendType == BlendTreeType.Simple1D)
        {
            Span<float> thresholds = n <= 32 ? stackalloc float[n] : new float[n];
            for (int i = 0; i < n; i++) thresholds[i] = childList[i].threshold;
            BlendWeights.Simple1D(thresholds, x, weights);
            return;
        }
        Span<Vector2> points = n <= 32 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++) points[i] = childList[i].position;
        var p = new Vector2(x, y);
        switch (blendType)
        {
            case BlendTreeType.SimpleDirectional2D: BlendWeights.SimpleDirectional(points, p, weights); break;
            case BlendTreeType.FreeformDirectional2D: BlendWeights.FreeformDirectional(points, p, weights); break;
            default: BlendWeights.FreeformCartesian(points, p, weights); break;
        }
    }

    /// <summary>Adds every clip under this tree with its weight (times <paramref name="weight"/>) and time scale to <paramref name="leaves"/>.</summary>
    internal void CollectLeaves(Func<int, float> parameter, float weight, float timeScale, List<BlendLeaf> leaves, int depth = 0)
    {
        if (depth > 16 || childList.Count == 0) return;
        Span<float> weights = childList.Count <= 32 ? stackalloc float[childList.Count] : new float[childList.Count];
        Weigh(parameter(parameterXHash), parameter(parameterYHash), weights);
        for (int i = 0; i < childList.Count; i++)
        {
            float w = weights[i] * weight;
            if (w <= 0f) continue;
            var child = childList[i];
            float scale = timeScale * child.timeScale;
            if (child.motion is AnimationClip clip) leaves.Add(new BlendLeaf(clip, w, scale));
            else if (child.motion is BlendTree tree) tree.CollectLeaves(parameter, w, scale, leaves, depth + 1);
        }
    }

    /// <summary>Every clip under the tree, once each, in first-met order.</summary>
    internal void CollectClips(List<AnimationClip> clips, int depth = 0)
    {
        if (depth > 16) return;
        foreach (var c in childList)
        {
            if (c.motion is AnimationClip clip) { if (!clips.Contains(clip)) clips.Add(clip); }
            else if (c.motion is BlendTree tree) tree.CollectClips(clips, depth + 1);
        }
    }

    /// <summary>Seconds of one pass with these leaves: their scaled lengths averaged by weight.</summary>
    internal static float Length(List<BlendLeaf> leaves)
    {
        float sum = 0f, total = 0f;
        foreach (var leaf in leaves)
        {
            sum += leaf.weight * ScaledLength(leaf.clip.length, leaf.timeScale);
            total += leaf.weight;
        }
        return total > 0f ? sum / total : 0f;
    }

    private static float ScaledLength(float length, float timeScale) => length / timeScale;
}

