namespace Velkin.Game.App;

/// <summary>Desktop stand-ins for device facts a phone would report: television mode and a display cut-out.</summary>
public sealed record LaunchSettings(bool television, bool simulateCutout);
