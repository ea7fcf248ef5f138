namespace Velkin.Engine.Rendering;

/// <summary>An effect that advances once per frame after LateUpdate (particles, trails).</summary>
internal interface IFrameSimulated
{
    void Simulate(float deltaTime, float unscaledDeltaTime);
}
