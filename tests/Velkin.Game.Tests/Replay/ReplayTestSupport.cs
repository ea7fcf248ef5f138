/*
 * Supplies the replay tests with a hand-driven clock and with helpers that build and read
 * little-endian byte arrays through BinaryWriter and BinaryReader.
 */
using Velkin.Game.Replay;

namespace Velkin.Game.Tests.Replay;

/// <summary>A game clock the test advances by hand: each step moves scaled time by real delta × scale.</summary>
internal sealed class ManualClock : IReplayClock
{
    public float time { get; set; }

    public float deltaTime { get; set; }

    /// <summary>
    /// Step(0.1, 0.5) sets deltaTime to 0.05 and adds that to time.
    /// </summary>
    public void Step(float realDelta, float timeScale = 1f)
    {
        deltaTime = realDelta * timeScale;
        time += deltaTime;
    }
}

internal static class Bytes
{
    public static byte[] Of(Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it before ToArray, and leaveOpen keeps the stream usable
        // for that call.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) write(writer);
        return stream.ToArray();
    }

    public static BinaryReader Reader(byte[] bytes) => new(new MemoryStream(bytes, writable: false));

    public static byte[] F32(params float[] values) => Of(w => { foreach (float v in values) w.Write(v); });

    public static byte[] U16(params int[] values) => Of(w => { foreach (int v in values) w.Write((ushort)v); });

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}
