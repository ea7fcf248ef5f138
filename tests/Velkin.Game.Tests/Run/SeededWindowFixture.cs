using Velkin.Game.Base;
using Velkin.TestKit;

namespace Velkin.Game.Tests.Run;

/// <summary>A run in the window with its road, traffic and thrown pieces seeded, so every run of a shot sees the same scene.</summary>
public abstract class SeededWindowFixture : SeededRunFixture
{
    protected SeededWindowFixture(WindowFixture window)
    {
        window.Reset(drawsEveryFrame: false);
        // One road, one traffic and one scatter of the thrown pieces for every run of these shots.
        RandomStreams.Seed(2031);
    }
}
