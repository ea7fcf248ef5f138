/*
 * Checks the title screen's road loop, a ring of sections that scrolls towards negative Z and
 * wraps from back to front under a standing vehicle. Loop builds a small section template and a
 * one-wheeled car, hands both to an IntroController and activates it; the tests then step Runtime
 * by hand and read the sections back. Each test runs a zero-length frame first, so the ring is
 * laid but has not yet scrolled when its starting state is read. Runtime and ProcessState are
 * static, so they are reset both before and after a test.
 */
using Velkin.Game.Base;
using Velkin.Game.Road;
using Velkin.Game.Run.Intro;
using Velkin.Game.Run.Vehicles;

namespace Velkin.Game.Tests.Road;

[Collection("Runtime")]
public sealed class IntroLoopTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public IntroLoopTests()
    {
        Runtime.Reset();
        ProcessState.Reset();
        // Set after both resets, so that neither can undo it.
        Runtime.rethrowExceptions = true;
    }

    public void Dispose()
    {
        ProcessState.Reset();
        Runtime.Reset();
    }

    /// <summary>A section template of the given length with one collider, and a loop over it with a standing vehicle.</summary>
    private static (IntroController intro, Vehicle vehicle) Loop(float sectionLength, float speed = 60f)
    {
        var template = GameObject.CreateTemplate("LoopPiece");
        template.AddComponent<WorldSection>();
        new GameObject(WorldSection.StartPointName, template.transform);
        // The end point is the one place where the requested length enters the scene, so it alone
        // decides how many sections fit and how far apart they stand.
        new GameObject(WorldSection.EndPointName, template.transform).transform.localPosition = new Vector3(0f, 0f, sectionLength);
        new GameObject("Collision", template.transform).AddComponent<BoxCollider>();

        var car = new GameObject("Car");
        // The car stays inactive until its wheel list is set, so nothing that runs on activation
        // meets a half-built vehicle.
        car.SetActive(false);
        var body = car.AddComponent<Rigidbody>();
        // With gravity off, a downward velocity in the pause test has to come from the loop's
        // shaking.
        body.useGravity = false;
        var wheelObject = new GameObject("Wheel", car.transform);
        new GameObject(Wheel.MeshName, wheelObject.transform);
        var wheel = wheelObject.AddComponent<Wheel>();
        wheel.createTrails = false;
        var vehicle = car.AddComponent<Vehicle>();
        vehicle.wheels = [wheel];
        car.SetActive(true);

        var go = new GameObject("Intro");
        go.SetActive(false);
        var intro = go.AddComponent<IntroController>();
        intro.thisRoadSection = template;
        intro.roadTranslateSpeed = speed;
        intro.vehicle = vehicle;
        go.SetActive(true);
        return (intro, vehicle);
    }

    /// <summary>
    /// Positions come in array order, not road order: an index keeps naming the same section after
    /// it wraps, so the result is not sorted from then on.
    /// </summary>
    private static float[] Zs(IntroController intro) => intro.sections.Select(l => l.mySection!.transform.localPosition.Z).ToArray();

    [Theory]
    [InlineData(100f, new[] { 200f, 100f, 0f, -100f })]
    [InlineData(130.7f, new[] { 200f, 69.3f, -61.4f })]
    public void The_ring_fills_the_road_length_from_the_front_with_colliders_off(float length, float[] zs)
    {
        var (intro, _) = Loop(length);
        Runtime.Frame(0f);
        Assert.Equal(zs.Length, intro.numRoadSections);
        Assert.Equal(zs, Zs(intro), new FloatTolerance(1e-3f));
        Assert.All(intro.sections, l => Assert.Equal("LoopPiece", l.mySection!.name));
        Assert.All(intro.sections, l => Assert.False(l.mySection!.GetComponentInChildren<Collider>()!.enabled));
        Assert.All(intro.sections, l => Assert.NotNull(l.mySection!.GetComponent<WorldSection>()!.rng));
        // Linked as a ring: each wraps in front of the next one, the last in front of the first.
        for (int i = 0; i < zs.Length; i++)
        {
            Assert.Same(intro.sections[(i + 1) % zs.Length].mySection, intro.sections[i].nextSection);
            // Adding the length before taking the remainder keeps the index from going negative:
            // with four sections, index 0 looks back to (0 + 3) % 4 = 3.
            Assert.Same(intro.sections[(i + zs.Length - 1) % zs.Length].mySection, intro.sections[i].prevSection);
        }
    }

    [Fact]
    public void The_back_section_wraps_to_the_front_and_laps_keep_the_ring_whole_without_growth()
    {
        var (intro, _) = Loop(100f);
        Runtime.Frame(0f);
        int children = intro.transform.childCount, roots = SceneManager.GetActiveScene().GetRootGameObjects().Length;

        // One unit a frame: after 99 frames the back one stands at -199, the next frame takes it to -200 and the front.
        Runtime.RunFrames(99, Frame);
        Assert.Equal(-199f, Zs(intro)[3], 3);
        Runtime.Frame(Frame);
        Assert.Equal(new[] { 100f, 0f, -100f, 200f }, Zs(intro), new FloatTolerance(1e-3f));

        // Five laps: still four sections, one length apart, covering the road from the front end.
        Runtime.RunFrames(2000, Frame);
        var sorted = Zs(intro).OrderByDescending(z => z).ToArray();
        for (int i = 1; i < sorted.Length; i++) Assert.Equal(100f, sorted[i - 1] - sorted[i], 2);
        // The run ends right on a wrap, where rounding decides whether the front section stands
        // near 200 or, with the wrap still a frame away, near 100.
        Assert.InRange(sorted[0], 100f, 200f);
        Assert.Equal(children, intro.transform.childCount);
        Assert.Equal(roots, SceneManager.GetActiveScene().GetRootGameObjects().Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Paused_the_road_scrolls_and_the_wheels_turn_but_the_body_is_not_shaken(bool paused)
    {
        var (intro, vehicle) = Loop(100f);
        intro.shakeHeld = () => paused;
        Runtime.Frame(0f);
        var wheel = vehicle.wheels[0].wheelMeshxForm!;
        var before = wheel.localRotation;
        float z = Zs(intro)[0];

        // Thirty frames move section 0 from 200 to about 170, well short of its wrap, so its Z can
        // be compared directly.
        Runtime.RunFrames(30, Frame);
        Assert.True(Zs(intro)[0] < z - 20f, "the road did not scroll");
        Assert.True(Quaternion.Angle(before, wheel.localRotation) > 1f, "the wheels did not turn");
        float fall = vehicle.rBody!.velocity.Y;
        if (paused) Assert.Equal(0f, fall);
        else Assert.True(fall < 0f, $"the body was not shaken ({fall})");
    }

    [Fact]
    public void Disabling_the_loop_tears_its_sections_down_and_gives_their_colliders_back()
    {
        var (intro, _) = Loop(100f);
        Runtime.Frame(0f);
        intro.gameObject.SetActive(false);
        Assert.All(intro.sections, l => Assert.Null(l.mySection!.GetComponent<WorldSection>()!.rng));
        // The argument makes the search include inactive objects, which the sections may be once
        // the loop is switched off.
        Assert.All(intro.sections, l => Assert.True(l.mySection!.GetComponentInChildren<Collider>(true)!.enabled));
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance must share a hash code, and nearness does not split into
        /// separate groups, so one constant serves for them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
