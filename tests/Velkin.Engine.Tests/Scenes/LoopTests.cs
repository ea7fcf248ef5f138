/*
 * Checks how Runtime.Frame turns frame time into fixed steps, and when a newly registered module
 * starts to take part. Counter tallies its callbacks while the tests vary the time scale and frame
 * length; a behaviour that registers a module from its own Update covers the module case.
 */
namespace Velkin.Engine.Tests.Scenes;

[Collection("Runtime")]
public sealed class LoopTests
{
    public LoopTests()
    {
        Runtime.Reset();
        Runtime.rethrowExceptions = true;
    }

    private sealed class Counter : Behaviour
    {
        public int fixedSteps, updates;
        public float fixedDelta;
        /// <summary>
        /// Time.deltaTime is read inside the step, where it should be the fixed step length and not
        /// the frame's.
        /// </summary>
        protected internal override void FixedUpdate() { fixedSteps++; fixedDelta = Time.deltaTime; }
        protected internal override void Update() => updates++;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 0)]
    public void Fixed_steps_follow_scaled_time(float timeScale, int expectedSteps)
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Time.timeScale = timeScale;
        Runtime.RunFrames(60, 1f / 60f);
        // Sixty frames of 1/60 s are one real second. At scale 0.25 that is 0.25 game seconds and
        // 15 steps, while Update still runs 60 times, even at scale 0.
        Assert.Equal(expectedSteps, c.fixedSteps);
        Assert.Equal(60, c.updates);
        Assert.Equal(timeScale, Time.time, 3);
        Assert.Equal(1f, Time.unscaledTime, 3);
        if (expectedSteps > 0) Assert.Equal(Time.fixedDeltaTime, c.fixedDelta);
    }

    [Fact]
    public void A_long_frame_is_capped_so_catch_up_steps_are_bounded()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        Runtime.Frame(5f);
        // The 5 s frame is cut to maximumDeltaTime before steps are counted. Rounding keeps a
        // quotient just under a whole number from losing a step in the cast.
        Assert.Equal((int)MathF.Round(Time.maximumDeltaTime / Time.fixedDeltaTime), c.fixedSteps);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 4);
    }

    private sealed class LateModule : EngineModule
    {
        public int frames;
        public override int order => 5;
        public override void BeginFrame() => frames++;
    }

    private sealed class RegisteringBehaviour : Behaviour
    {
        public static LateModule? module;
        protected internal override void Update()
        {
            module ??= new LateModule();
            Runtime.RegisterModule(module);
        }
    }

    [Fact]
    public void A_module_registering_mid_frame_joins_from_the_next_frame()
    {
        new GameObject("r").AddComponent<RegisteringBehaviour>();
        Runtime.Frame(1f / 60f);
        Runtime.Frame(1f / 60f);
        // The first frame registers the module in Update, after its BeginFrame stage has passed,
        // so only the second frame counts. Registering the same instance again in that frame adds
        // nothing.
        Assert.Equal(1, RegisteringBehaviour.module!.frames);
    }
}
