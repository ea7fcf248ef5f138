/*
 * Carries a reward set through its stages: offered, owed once the assigned missions are done, then
 * granted and cleared. The user record holds at most one set in each stage, and the static
 * callbacks announce each change after it is made. The query methods read user_ and treat a
 * missing user as having no reward.
 */
namespace Velkin.Game.Progression;

public partial class MissionsSystem
{
    public static Action? onRewardOffered;
    public static Action? onRewardOwed;
    public static Action? onRewardOwedAwarded;

    public static void SetOfferedReward(string id)
    {
        // An unknown id leaves the present offer in place and raises no event.
        RewardSet? set = config_.FindRewardSet(id);
        if (set == null) return;
        currentUser.rewardOffered = set;
        onRewardOffered?.Invoke();
    }

    public static bool RewardOffered() => user_?.rewardOffered != null;

    public static bool RewardOwed() => user_?.rewardOwed != null;

    public static void GetOfferedRewards(Action<string, int> perReward) => EachReward(user_?.rewardOffered, perReward);

    public static void GetOwedRewards(Action<string, int> perReward) => EachReward(user_?.rewardOwed, perReward);

    public static void MoveOfferedRewardToOwedReward()
    {
        User user = currentUser;
        RewardSet? offered = user.rewardOffered;
        if (offered == null || GetAssignedMissionsRemaining() != 0) return;
        user.rewardOwed = offered;
        user.rewardOffered = null;
        onRewardOwed?.Invoke();
    }

    public static bool AwardOwedReward()
    {
        User user = currentUser;
        RewardSet? owed = user.rewardOwed;
        if (owed == null)
        {
            // Also clears a stored id that no longer resolves to a set.
            user.rewardOwedStr = "";
            return false;
        }
        foreach (AchReward reward in owed.rewards)
        {
            if (reward.qty_ > 0 && !string.IsNullOrEmpty(reward.rewardId_))
                Grant(reward.rewardId_, reward.qty_);
        }
        // Cleared before the callback, so a handler already sees nothing owed.
        user.rewardOwed = null;
        onRewardOwedAwarded?.Invoke();
        return true;
    }

    private static void EachReward(RewardSet? set, Action<string, int> perReward)
    {
        if (set == null) return;
        foreach (AchReward reward in set.rewards)
            perReward(reward.rewardId_ ?? "", (int)reward.qty_);
    }
}
