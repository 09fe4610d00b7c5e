using MyGame;

namespace MergeGame.Rules;

/// <summary>A customer's request: one to three items and what delivering them pays.</summary>
public sealed class Order
{
    /// <summary>Position in the seeded stream; the same seed and serial give the same order.</summary>
    public int serial;
    public List<OrderNeed> needs = new();
    public int coins;
    public int exp;
    public int diamonds;

    /// <summary>What delivering pays, as item ids and amounts: coins, experience and the diamonds when there are any.</summary>
    public List<(Constant.RewardType Type, int ItemId, int Amount)> Payouts()
    {
        var payouts = new List<(Constant.RewardType, int, int)> { (Constant.RewardType.COIN, 0, coins), (Constant.RewardType.SCORE, (int)Constant.ItemID.Exp, exp) };
        if (diamonds > 0)
        {
            payouts.Add((Constant.RewardType.DIAMOND, (int)Constant.ItemID.Diamond, diamonds));
        }

        return payouts;
    }

    /// <summary>0 while waiting, then <c>Constant.TASK_COMPLETED</c>, <c>TASK_FLY</c> and <c>TASK_FINISH</c>.</summary>
    public int status;
}
