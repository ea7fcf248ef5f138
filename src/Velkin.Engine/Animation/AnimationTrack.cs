namespace Velkin.Engine.Animation;

/// <summary>One keyframe track of a clip: a child path, a type, a property (with its component suffix) and the curve.</summary>
internal sealed record AnimationTrack(string path, Type type, string property, AnimationCurve curve);
