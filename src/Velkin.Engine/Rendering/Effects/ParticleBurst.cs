namespace Velkin.Engine.Rendering.Effects;

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);
