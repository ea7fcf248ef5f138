namespace Velkin.Engine.Loop;

/// <summary>
/// A subsystem that takes part in the frame (input, physics, rendering, audio). Modules register once,
/// when first used, and stay registered; <see cref="Reset"/> clears their per-run state.
/// </summary>
internal abstract class EngineModule
{
    /// <summary>Lower runs first within each phase.</summary>
    public abstract int order { get; }

    /// <summary>Before any step of the frame: polling input, handing back worker results.</summary>
    public virtual void BeginFrame() { }

    /// <summary>Before the first FixedUpdate of a frame that steps: undo what was only shown (interpolated poses).</summary>
    public virtual void BeforeFixedSteps() { }

    /// <summary>After FixedUpdate in each fixed step: the physics step and its callbacks.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the frame's fixed steps, before Update: <paramref name="alpha"/> is how far the frame has run into the next step (0..1).</summary>
    public virtual void AfterFixedSteps(float alpha) { }

    /// <summary>After LateUpdate: bring derived state (audio timing, particles) up to date.</summary>
    public virtual void EndFrame() { }

    /// <summary>Windowed only, between the host's begin and end of drawing.</summary>
    public virtual void Render() { }

    public virtual void Reset() { }
}
