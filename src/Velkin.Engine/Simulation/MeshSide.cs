namespace Velkin.Engine.Simulation;

/// <summary>The side of a mesh triangle's plane (unit normal, offset along it) a body was on, and the step it was last near it.</summary>
internal readonly record struct MeshSide(bool below, long step, Vector3 normal, float offset);
