/*
 * Checks how FrameBudget limits the slices of work run in one frame. Callers ask allows before
 * each Run, and a new runtime frame renews the allowance.
 */
namespace Velkin.Engine.Tests.Loop;

[Collection("Runtime")]
public sealed class FrameBudgetTests
{
    public FrameBudgetTests() => Runtime.Reset();

    // How many of ten queued slices each of the next frames runs.
    private static List<int> SlicesPerFrame(int frames)
    {
        int queued = 10;
        var ran = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            // Starting a frame renews the budget; without it, the count would carry over from the
            // frame before.
            Runtime.Frame(1f / 60f);
            int before = queued;
            while (queued > 0 && FrameBudget.allows) FrameBudget.Run(() => queued--);
            ran.Add(before - queued);
        }
        return ran;
    }

    [Fact]
    public void A_frame_runs_one_slice_with_no_time_to_spare_and_every_queued_slice_with_time_enough()
    {
        // Even a budget of zero lets one slice through each frame, so queued work still advances.
        FrameBudget.milliseconds = 0;
        Assert.Equal([1, 1, 1, 1], SlicesPerFrame(4));
        FrameBudget.milliseconds = 10_000;
        Assert.Equal([10, 0], SlicesPerFrame(2));
    }

    [Fact]
    public void A_slice_that_throws_still_counts_against_its_frame()
    {
        FrameBudget.milliseconds = 0;
        Runtime.Frame(1f / 60f);
        Assert.True(FrameBudget.allows);
        // The exception reaches the caller, yet the slice is charged, so a failing one cannot be
        // retried endlessly within a frame.
        Assert.Throws<InvalidOperationException>(() => FrameBudget.Run(() => throw new InvalidOperationException()));
        Assert.False(FrameBudget.allows);
        Runtime.Frame(1f / 60f);
        Assert.True(FrameBudget.allows);
    }
}
