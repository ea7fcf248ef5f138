using System.Globalization;
using Xunit.Abstractions;
using Velkin.Game.Run.Cameras;

namespace Velkin.Game.Tests.Run;

/// <summary>
/// The crash camera over a long throw in the game scene, the run started from the title's drive button: it films
/// the driver from the crash to the stars, re-placing itself ahead of the flight, and keeps the head in view.
/// </summary>
[Collection("Runtime")]
public sealed class CrashCamRunTests : SeededRunFixture
{
    private readonly ITestOutputHelper output;

    public CrashCamRunTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The head is inside the picture and in front of the camera.</summary>
    public static bool InView(Camera cam, Vector3 head)
    {
        var vp = cam.WorldToViewportPoint(head);
        return vp.Z > 0f && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f;
    }

    /// <summary>One frame of the flight as the crash camera saw it.</summary>
    private readonly record struct Sample(float time, Vector3 head, Vector3 camera, bool inView, bool replaced, float fov, float fittedFov, bool inZone);

    [Theory]
    // Seeds whose throws meet no bridge: over a bridge's span the camera films from the bank instead.
    [InlineData(9)]
    [InlineData(17)]
    public void A_long_throw_is_filmed_from_ahead_of_the_driver_with_the_head_in_view_until_the_stars(int seed)
    {
        var vehicle = StartFromTitle(seed);
        var rig = CameraManager.instance!;
        var crashCam = CrashCam.instance!;
        Runtime.RunFrames(40, Step);
        // A plain crash at cruising speed: the driver is thrown on down the road at the car's speed.
        Assert.InRange(vehicle.rBody!.velocity.Z, 18f, 40f);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        var probe = new RunEndProbe();
        var driver = probe.driver;
        var head = crashCam.target!;
        Assert.Same(CameraManager.DriverHead(driver), head);
        float crashZ = head.position.Z;
        var samples = new List<Sample>();
        float lastTransition = crashCam.lastTransition;
        bool wreckFell = false, handedBack = false, filmedStars = false;
        Assert.True(probe.RunToGameOver(() =>
        {
            Runtime.Frame(Step);
            // Up to the frame the stars came.
            if (filmedStars) return;
            filmedStars = driver.starsCreated;
            wreckFell |= vehicle.cliffed;
            handedBack |= !ReferenceEquals(rig.activeCamera, rig.crashCamera) || !crashCam.gameObject.activeInHierarchy;
            var cam = crashCam.myCamera!;
            var camPos = cam.transform.position;
            bool replaced = crashCam.lastTransition != lastTransition;
            lastTransition = crashCam.lastTransition;
            float fitted = DynamicFOV.FitFov(head.position - camPos, cam.transform.forward, crashCam.fovHeight, crashCam.minFov, crashCam.maxFov);
            samples.Add(new Sample(Time.time, head.position, camPos, InView(cam, head.position), replaced, cam.fieldOfView, fitted, CrashCamZone.inCrashCamZone));
        }, 60 * 90), probe.ToString());

        float thrown = probe.restDistance - (crashZ - driver.startPos.Z);
        var spells = OutOfViewSpells(samples);
        int inView = samples.Count(s => s.inView);
        var replacements = samples.Where(s => s.replaced).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: thrown {thrown:F0} m, {probe}; wreck fell {wreckFell}; head in view {inView} of {samples.Count} frames; "
            + $"re-placed at {string.Join(", ", replacements.Select(r => $"{r.time:F2} ({r.camera.Z - r.head.Z:F1} ahead)"))}; "
            + $"at the stars camera {samples[^1].camera} head {samples[^1].head} zone {CrashCamZone.inCrashCamZone}; "
            + $"out of view {string.Join(", ", spells.Select(s => $"{s.from:F2}-{s.to:F2} (nearest {s.nearest:F1} m)"))}"));

        probe.AssertEndedByTheDriver();
        Assert.True(thrown > 200f, $"a throw of only {thrown:F0} m");
        // The crash camera films on to the stars, also when the wreck left behind drops off the laid road.
        Assert.False(handedBack, "the view left the crash camera before the stars");
        // Each re-placement stands it ahead of the flying driver, 25 m on less one tracking step; where that spot
        // is hidden, at the point it tracks 5 m behind the driver, never back at the crash.
        Assert.True(replacements.Count(r => r.camera.Z > r.head.Z) >= 2, $"re-placed ahead {replacements.Count} times over {thrown:F0} m");
        Assert.All(replacements, r => Assert.True(r.camera.Z - r.head.Z is >= 22f and <= 25.5f or >= -6f and <= -4f,
            $"re-placed {r.camera.Z - r.head.Z:F1} m ahead of the head at {r.time:F2}"));
        // The driver flies past the waiting camera, and the head can leave the picture only then, briefly, or
        // while the view turns to it from a crash-camera zone's fixed point.
        Assert.All(spells, s =>
        {
            bool turningInZone = samples.Any(z => z.inZone && z.time >= s.from - 0.5f && z.time <= s.to);
            Assert.True(s.nearest < 9f || turningInZone, $"the head left the view {s.from:F2}-{s.to:F2} while {s.nearest:F1} m away");
            Assert.True(s.to - s.from < 0.75f, $"the head was out of view {s.from:F2}-{s.to:F2}");
        });
        Assert.True(inView >= samples.Count * 3 / 4, $"the head in view in {inView} of {samples.Count} frames");
        // Settling and at the stars the view is fitted to the head and holds it.
        var last = samples.Where(s => s.time >= probe.starsAt - 1f).ToList();
        Assert.All(last, s => Assert.True(s.inView, $"the head out of view at {s.time:F2}, {probe.starsAt - s.time:F2} s before the stars"));
        Assert.All(last, s => Assert.InRange(s.fov, s.fittedFov - 2f, s.fittedFov + 2f));
        // It trails the driver along the road, never more than its re-placing reach behind, but where a zone holds it.
        Assert.All(samples, s => Assert.True(s.inZone || s.head.Z - s.camera.Z <= crashCam.maxDistance + 1f, $"the head {s.head.Z - s.camera.Z:F1} m ahead of the camera at {s.time:F2}"));
    }

    [Fact]
    public void A_driver_whose_position_is_lost_for_some_frames_leaves_the_crash_camera_where_it_was_then_films_on()
    {
        var vehicle = StartFromTitle(9);
        var crashCam = CrashCam.instance!;
        Runtime.RunFrames(40, Step);
        vehicle.Crash(Vector3.Zero, Quaternion.Identity, true, false);
        Runtime.RunFrames(30, Step);
        var head = crashCam.target!;
        var cam = crashCam.myCamera!;
        var (place, fov) = (cam.transform.position, cam.fieldOfView);

        // What the camera films stands for a body whose pose the solver lost: every number of it is not a number.
        var lost = new GameObject("LostHead");
        lost.transform.position = new Vector3(float.NaN, float.NaN, float.NaN);
        crashCam.target = lost.transform;
        for (int i = 0; i < 20; i++)
        {
            Runtime.Frame(Step);
            var p = cam.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the camera went to {p}");
            Assert.InRange(cam.fieldOfView, crashCam.minFov, crashCam.maxFov);
            Assert.True(Vector3.Distance(p, place) < 20f, $"the camera moved from {place} to {p} with nothing to follow");
        }
        Assert.InRange(fov, crashCam.minFov, crashCam.maxFov);

        // The head back, the camera turns to it and holds it again.
        crashCam.target = head;
        Runtime.RunFrames(90, Step);
        Assert.True(InView(cam, head.position), $"the head at {head.position} is out of the view from {cam.transform.position}");
    }

    /// <summary>The stretches of frames with the head outside the picture, and how near the camera it came in each.</summary>
    private static List<(float from, float to, float nearest)> OutOfViewSpells(List<Sample> samples)
    {
        var spells = new List<(float, float, float)>();
        for (int i = 0; i < samples.Count; i++)
        {
            if (samples[i].inView) continue;
            int start = i;
            float nearest = float.MaxValue;
            for (; i < samples.Count && !samples[i].inView; i++) nearest = MathF.Min(nearest, Vector3.Distance(samples[i].head, samples[i].camera));
            spells.Add((samples[start].time, samples[i - 1].time, nearest));
        }
        return spells;
    }
}
