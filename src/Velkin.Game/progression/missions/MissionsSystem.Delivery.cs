/*
 * Brings completed achievements and rank-ups to listeners, and their rewards to the user. Each
 * event is wrapped in a CompletionStubContainer whose onComplete grants the rewards, so granting
 * waits until someone calls it. MissionComplete and RankUp choose between notifying at once and
 * holding the record in a pending list, depending on roundActive and on whether a listener exists.
 * The two DoPending methods later hand the held records to the notification listeners.
 */
using System.Globalization;

namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    private static readonly List<CompletionStubContainer> pendingMissionCompletes = new();
    private static readonly List<CompletionStubContainer> pendingRankUps = new();

    public static event Action<CompletionStubContainer>? onMissionComplete;
    public static event Action<CompletionStubContainer>? onMissionCompleteToastie;
    public static event Action<CompletionStubContainer>? onMissionCompleteNotification;
    public static event Action<CompletionStubContainer>? onRankUpNotification;

    internal static IReadOnlyList<CompletionStubContainer> queuedMissionCompletes => pendingMissionCompletes;

    internal static IReadOnlyList<CompletionStubContainer> queuedRankUps => pendingRankUps;

    private static CompletionStubContainer CreateMissionCompletion(Achievement ach)
    {
        long goal = ach.goal;
        return new CompletionStubContainer(ach.id_, GetText(ach.title_, goal), GetText(ach.desc_, goal), ach.image_, () =>
        {
            // The rank is read when the rewards are granted, not when the achievement was
            // completed, so a rank-up in between changes which rewards match.
            string? rankId = user_?.rankId_;
            foreach (AchReward reward in ach.rewards_)
            {
                if (reward.rankId_ == rankId) Grant(reward.rewardId_, reward.qty_);
            }
        });
    }

    private static CompletionStubContainer CreateRankCompletion(Rank rank) =>
        new(rank.id_, GetText(rank.title_), GetText(rank.desc_), rank.image_ ?? "", () => Grant(rank.rewardId_, rank.qty_));

    private static void MissionComplete(CompletionStubContainer record)
    {
        // Raised for every completion, in a round or not, before the record is queued or notified.
        onMissionComplete?.Invoke(record);
        if (roundActive)
        {
            pendingMissionCompletes.Add(record);
            onMissionCompleteToastie?.Invoke(record);
        }
        else if (onMissionCompleteNotification is { } notify)
        {
            notify(record);
        }
        else
        {
            // Without a listener the record waits for DoPendingMissionCompletes, and its rewards
            // wait with it.
            pendingMissionCompletes.Add(record);
        }
    }

    /// <summary>
    /// Differs from missions when no round is active and nobody listens: the rewards are granted at
    /// once and nothing is held.
    /// </summary>
    private static void RankUp(CompletionStubContainer record)
    {
        if (roundActive)
            pendingRankUps.Add(record);
        else if (onRankUpNotification is { } notify)
            notify(record);
        else
            record.onComplete();
    }

    public static void DoPendingMissionCompletes() => Deliver(pendingMissionCompletes, onMissionCompleteNotification);

    public static void DoPendingRankUps() => Deliver(pendingRankUps, onRankUpNotification);

    private static void Deliver(List<CompletionStubContainer> held, Action<CompletionStubContainer>? notify)
    {
        // With no listener the records stay held for a later call.
        if (notify == null) return;
        // Copying and clearing first lets a listener cause new completions, or call this again,
        // without disturbing the loop or receiving a record twice.
        CompletionStubContainer[] records = held.ToArray();
        held.Clear();
        foreach (CompletionStubContainer record in records)
            notify(record);
    }

    private static string GetText(string? text) => MissionsHost.translate(text);

    /// <summary>The translated text with <paramref name="qty"/> as {0}; a text whose braces do not form a format is shown unformatted.</summary>
    private static string GetText(string? text, long qty)
    {
        string resolved = MissionsHost.translate(text);
        try
        {
            // "Win {0} games" with 5 gives "Win 5 games"; a text asking for {1} raises
            // FormatException and is shown as it stands.
            return string.Format(CultureInfo.InvariantCulture, resolved, qty);
        }
        catch (FormatException)
        {
            return resolved;
        }
    }

    /// <summary>
    /// Also drops all subscribers of the four events, so listeners have to subscribe again
    /// afterwards.
    /// </summary>
    private static void ResetDelivery()
    {
        pendingMissionCompletes.Clear();
        pendingRankUps.Clear();
        onMissionComplete = null;
        onMissionCompleteToastie = null;
        onMissionCompleteNotification = null;
        onRankUpNotification = null;
    }
}
