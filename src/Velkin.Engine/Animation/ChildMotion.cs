namespace Velkin.Engine.Animation;

/// <summary>A child of a blend tree: its motion, where it sits (a threshold in 1D, a position in 2D) and its time scale.</summary>
public readonly record struct ChildMotion(Motion motion, float threshold, Vector2 position, float timeScale = 1f);
