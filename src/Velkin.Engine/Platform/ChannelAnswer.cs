namespace Velkin.Engine.Platform;

/// <summary>What a start learnt from the single-instance channel.</summary>
public enum ChannelOutcome
{
    /// <summary>No copy runs: this start is the one (its channel may still be null when no socket could be made).</summary>
    First,

    /// <summary>The running copy took the link.</summary>
    LinkTaken,

    /// <summary>The running copy answered and refused the link; the reason says why.</summary>
    LinkRefused,

    /// <summary>A copy runs and this start had no link to give it.</summary>
    AlreadyRunning,

    /// <summary>A copy holds the channel but gave no answer in time.</summary>
    NoAnswer,

    /// <summary>The socket belongs to another user's process; nothing was said to it.</summary>
    OtherUser,
}

/// <summary>The outcome of a start on the channel, why, and the channel itself when this start became the copy.</summary>
public readonly record struct ChannelAnswer(ChannelOutcome outcome, string? reason = null, SingleInstanceChannel? channel = null)
{
    /// <summary>Any outcome but <see cref="ChannelOutcome.First"/>: another copy runs, so this start must not.</summary>
    public bool anotherCopyRuns => outcome != ChannelOutcome.First;
}
