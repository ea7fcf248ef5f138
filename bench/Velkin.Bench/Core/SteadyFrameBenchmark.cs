using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Velkin.Bench.Physics;
using Velkin.Bench.UI;
using Velkin.Engine;

namespace Velkin.Bench.Core;

/// <summary>
/// What a settled frame allocates, headless and in a 1280×720 window (run the window case under Xvfb): an empty
/// frame, and a frame of a car cruising at 30 m/s over a long laid road (no streaming) under the run overlay's
/// canvas left as it is. The memory columns are the figure: a steady frame should allocate nothing. The car's
/// frames are timed too, beside the empty frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 15, invocationCount: 300)]
public class SteadyFrameBenchmark
{
    [Params(false, true)]
    public bool window;

    private WindowHost? host;
    private Rigidbody? car;

    private void Open()
    {
        host?.Close();
        host = window ? new WindowHost(1280, 720, "Velkin steady frame benchmark", resizable: false) : null;
        Runtime.Reset(host);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Open();
        Runtime.RunFrames(600);
    }

    [GlobalSetup(Target = nameof(CarUnderOverlayFrame))]
    public void SetupCar()
    {
        Open();
        // 60 km of road: the measured frames never reach its end.
        for (int i = 0; i < 600; i++) RunScenes.Section(-100f + i * RunScenes.SectionLength, 1400);
        car = RunScenes.Car(new Vector3(0f, 1.2f, 0f), 30f).body;
        _ = new RunOverlay();
        if (window)
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.transform.SetParent(car.transform, false);
            cam.transform.localPosition = new Vector3(0f, 3f, -8f);
        }
        // Pools and lists inside the physics reach their high-water marks over the first seconds.
        Runtime.RunFrames(3000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (car is not null) Console.WriteLine($"// car at z {car.position.Z:F0} m, speed {car.velocity.Length():F1} m/s");
        host?.Close();
        host = null;
        car = null;
        Runtime.Reset();
    }

    [Benchmark(Baseline = true, Description = "empty frame")]
    public void EmptyFrame() => Runtime.Frame(1f / 60f);

    [Benchmark(Description = "car on the road under the overlay")]
    public void CarUnderOverlayFrame() => Runtime.Frame(1f / 60f);
}
