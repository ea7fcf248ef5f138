namespace Velkin.Engine.Audio;

/// <summary>Interleaved float samples from a decoder.</summary>
internal readonly record struct DecodedAudio(float[] samples, int channels, int frequency);
