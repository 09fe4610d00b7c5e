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

    /// <summary>0 while waiting, then <c>Constant.TASK_COMPLETED</c>, <c>TASK_FLY</c> and <c>TASK_FINISH</c>.</summary>
    public int status;
}
