namespace Velkin.Engine.Animation;

/// <summary>A clip reached through a tree, with its share of the pose and its time scale.</summary>
internal readonly record struct BlendLeaf(AnimationClip clip, float weight, float timeScale);
