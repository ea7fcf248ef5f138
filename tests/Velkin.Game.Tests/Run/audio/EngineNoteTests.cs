/*
 * Launches one vehicle with VehicleRig and samples its engine pitch each frame as it gathers
 * speed, checking the sound sources on the way.
 */
namespace Velkin.Game.Tests.Run;

[Collection("Runtime")]
public sealed class EngineNoteTests : IDisposable
{
    public EngineNoteTests() => VehicleRig.Boot();

    public void Dispose() => VehicleRig.Boot();

    [Fact]
    public void Engine_note_rises_with_speed_and_the_road_hums_under_it()
    {
        VehicleRig.Road();
        var vehicle = VehicleRig.Spawn("Vehicle_Rustbucket");
        VehicleRig.Run(0.5f);
        VehicleRig.Launch(vehicle, 12f);
        Assert.Same(vehicle.runningClip, vehicle.engineSoundSource!.clip);
        Assert.True(vehicle.roadNoiseSoundSource!.isPlaying);
        var pitches = new List<float>();
        VehicleRig.Run(6f, () => pitches.Add(vehicle.engineSoundSource.pitch));
        // Six seconds give 180 samples; averaging ten at each end (a third of a second) keeps one
        // odd frame from deciding the comparison.
        float early = pitches.Take(10).Average(), late = pitches.TakeLast(10).Average();
        Assert.True(late > early + 0.1f, $"engine pitch {early:F2} at 12 m/s, {late:F2} near cruise");
        Assert.InRange(late, vehicle.engineMinPitch, vehicle.engineMaxPitch);
    }
}
