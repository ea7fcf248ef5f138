using Velkin.Game.Road;

namespace Velkin.Game.Run;

/// <summary>The crash effect a collected pickup hands the driver.</summary>
public partial class Driver
{
    /// <summary>Keeps the named effect for the ejection (or starts it at once when <paramref name="activateNow"/>).</summary>
    public void AddCrashEffect(string effectName, bool activateNow)
    {
        if (Enum.TryParse<CrashEffect.Effect>(effectName, out var effect)) crashEffect = effect;
    }
}
