using Velkin.Game.Base;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Run;

/// <summary>A run in the window with its road, traffic and thrown pieces seeded, so every run of a shot sees the same scene.</summary>
public abstract class SeededWindowFixture : WeaponFixture
{
    protected SeededWindowFixture(WindowFixture window)
    {
        window.Reset();
        // One road and one traffic for every run of these shots.
        RandomStreams.Seed(2031);
        // And one scatter of the thrown pieces.
        RandomStreams.Seed(2031);
    }

    public override void Dispose()
    {
        RandomStreams.Seed(null);
        base.Dispose();
    }
}
