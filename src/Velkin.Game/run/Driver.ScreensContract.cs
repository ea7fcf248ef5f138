namespace Velkin.Game.Run;

/// <summary>The driver's crash effect, whose icon the run overlay shows at the start of a run.</summary>
public partial class Driver
{
    public Road.CrashEffect.Effect crashEffect = Road.CrashEffect.Effect.None;
}
