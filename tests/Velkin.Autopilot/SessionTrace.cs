using System.Globalization;
using System.Numerics;
using Velkin.Game.Run.Control;

namespace Velkin.Autopilot;

/// <summary>
/// One line a frame of what the simulation holds (<c>--trace FILE</c>): the frame, the scene, the screen, the fixed
/// time, the bodies' count and a hash of their poses and speeds, and the player's car exactly; with
/// <c>--trace-bodies</c> also a line for each body. Two sessions of one seed compared line by line show the first
/// frame they part at, and which body.
/// </summary>
public sealed class SessionTrace : IDisposable
{
    private readonly StreamWriter writer;
    private readonly bool bodiesToo;

    public SessionTrace(string path, bool bodiesToo)
    {
        writer = new StreamWriter(path);
        this.bodiesToo = bodiesToo;
    }

    public void Dispose() => writer.Dispose();

    public void Frame()
    {
        var bodies = EngineObject.FindObjectsOfType<Rigidbody>(true);
        ulong hash = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            if (rb is null || !rb) continue;
            hash = Mix(hash, rb.position);
            hash = Mix(hash, rb.velocity);
            var q = rb.rotation;
            hash = Mix(hash, new Vector3(q.X, q.Y, q.Z));
            if (bodiesToo) writer.WriteLine($"  {rb.gameObject.name} {rb.transform.parent?.name} {Bits(rb.position)} {Bits(rb.velocity)} {rb.isKinematic} {rb.IsSleeping()}");
        }
        var car = GameManager.instance is { } gm && gm ? gm.playerVehicle?.rBody : null;
        string player = car is null ? "-" : Bits(car.position) + " " + Bits(car.velocity);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Time.frameCount} {SceneManager.GetActiveScene().buildIndex} {Pilot.shown} {Time.fixedTime:R} {bodies.Length} {hash:x16} {player}"));
    }

    private static ulong Mix(ulong hash, Vector3 v)
    {
        foreach (float f in new[] { v.X, v.Y, v.Z })
            hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        return hash;
    }

    private static string Bits(Vector3 v) => $"{BitConverter.SingleToUInt32Bits(v.X):x8}{BitConverter.SingleToUInt32Bits(v.Y):x8}{BitConverter.SingleToUInt32Bits(v.Z):x8}";
}
