namespace Velkin.Engine.Loop;

/// <summary>
/// The frame loop. One frame: begin (input, worker hand-back) → zero or more fixed steps (scaled-time
/// accumulator; each: FixedUpdate, the physics step with its callbacks, then routines waiting on it)
/// → Update → routines → LateUpdate → deferred destroys → draw (windowed) → end-of-frame routines
/// → pending scene loads.
/// </summary>
public static class Runtime
{
    private static readonly List<EngineModule> Modules = new();

    // Walked instead of the list, so a module that registers itself mid-frame doesn't break the walk.
    private static EngineModule[] moduleWalk = Array.Empty<EngineModule>();
    private static float accumulator;
    private static float smoothedDelta = 1f / 60f;

    internal static readonly Lifecycle Lifecycle = new();
    internal static readonly StepLists Steps = new();
    internal static readonly RoutineScheduler Routines = new();

    public static IHost host { get; private set; } = new HeadlessHost();

    /// <summary>When set (tests), a component's exception propagates instead of being reported.</summary>
    public static bool rethrowExceptions
    {
        get => Debug.rethrowExceptions;
        set => Debug.rethrowExceptions = value;
    }

    /// <summary>Number of fixed steps in the last frame.</summary>
    public static int lastFixedSteps { get; private set; }

    public static bool isHeadless => host.isHeadless;

    internal static void RegisterModule(EngineModule module)
    {
        if (Modules.Contains(module)) return;
        Modules.Add(module);
        Modules.Sort(static (a, b) => a.order.CompareTo(b.order));
        moduleWalk = Modules.ToArray();
    }

    /// <summary>Clears every object, list, routine and clock, and installs a host (headless when none is given).</summary>
    public static void Reset(IHost? host = null)
    {
        SceneManager.ResetAll();
        Lifecycle.Clear();
        Steps.Clear();
        Routines.Clear();
        foreach (var m in moduleWalk) m.Reset();
        Time.Reset();
        FrameBudget.Reset();
        Application.ResetState();
        Runtime.host = host ?? new HeadlessHost();
        accumulator = 0f;
        smoothedDelta = 1f / 60f;
        lastFixedSteps = 0;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        if (host is HeadlessHost headless) headless.Advance(unscaledDelta);

        Time.frameCount++;
        Time.unscaledDeltaTime = unscaledDelta;
        Time.unscaledTime += unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time.timeScale;

        MainThread.RunPending();
        RunPhase(Phase.BeginFrame);
        Steps.RunStarts();

        // Fixed steps run on scaled time, so a time scale of 0 gives none.
        int steps = 0;
        float frameStartTime = Time.time;
        accumulator += scaled;
        float dt = Time.fixedDeltaTime;
        Time.inFixedTimeStep = true;
        while (accumulator >= dt - 1e-6f && Time.timeScale > 0f)
        {
            accumulator -= dt;
            Time.fixedTime += dt;
            Time.fixedUnscaledTime += dt / Time.timeScale;
            Time.time = Time.fixedTime;
            Time.deltaTime = dt;
            if (steps == 0)
                foreach (var m in moduleWalk) m.BeforeFixedSteps();
            Steps.RunFixedUpdate();
            foreach (var m in moduleWalk) m.FixedStep(dt);
            Routines.StepAfterFixed();
            Steps.RunStarts();
            steps++;
        }
        Time.inFixedTimeStep = false;
        if (accumulator < 0f) accumulator = 0f;
        lastFixedSteps = steps;
        float alpha = dt > 0f ? Math.Clamp(accumulator / dt, 0f, 1f) : 0f;
        RunPhase(Phase.AfterFixedSteps, alpha);

        Time.time = frameStartTime + scaled;
        Time.deltaTime = scaled;
        smoothedDelta += (scaled - smoothedDelta) * 0.2f;
        Time.smoothDeltaTime = smoothedDelta;

        Steps.RunUpdate();
        Routines.StepFrame();
        Steps.RunLateUpdate();
        RunPhase(Phase.EndFrame);
        Lifecycle.FlushDestroys();

        if (!host.isHeadless) host.Present(RenderModules);
        Routines.StepEndOfFrame();
        SceneManager.ProcessPendingLoads();
    }

    private static void RenderModules() => RunPhase(Phase.Render);

    private enum Phase
    {
        BeginFrame,
        AfterFixedSteps,
        EndFrame,
        Render,
    }

    // One guarded call per module with no delegate: a method group bound to a module would be a new
    // object per module and frame.
    private static void RunPhase(Phase phase, float alpha = 0f)
    {
        foreach (var m in moduleWalk)
        {
            try
            {
                switch (phase)
                {
                    case Phase.BeginFrame: m.BeginFrame(); break;
                    case Phase.AfterFixedSteps: m.AfterFixedSteps(alpha); break;
                    case Phase.EndFrame: m.EndFrame(); break;
                    default: m.Render(); break;
                }
            }
            catch (Exception e) when (!rethrowExceptions)
            {
                Debug.LogException(e);
            }
        }
    }

    public static void RunFrames(int count, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(frameTime);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public static bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(frameTime);
        }
        return condition();
    }

    /// <summary>Raises the quit callbacks once and saves preferences; hosts call it before closing.</summary>
    public static void Shutdown()
    {
        Application.RaiseQuit();
        PlayerPrefs.Save();
    }
}
