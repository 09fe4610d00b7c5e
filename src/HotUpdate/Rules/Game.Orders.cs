using MyGame;

namespace MergeGame.Rules;

public sealed partial class Game
{
    /// <summary>Cells whose items would fill order <paramref name="index"/>, or null when the board lacks one of them.</summary>
    public List<int>? CellsFor(int index)
    {
        var cells = new List<int>();
        foreach (var need in Orders[index].needs)
        {
            var found = -1;
            for (var cell = 0; cell < Board.CellCount && found < 0; cell++)
            {
                if (Board[cell] is { IsFree: true, Generator: false } item && item.Chain == need.chain && item.Level == need.level && !cells.Contains(cell))
                {
                    found = cell;
                }
            }

            if (found < 0)
            {
                return null;
            }

            cells.Add(found);
        }

        return cells;
    }

    /// <summary>Marks the orders the board can fill now as completed, the others as waiting.</summary>
    public void RefreshOrderStatus()
    {
        for (var i = 0; i < Orders.Count; i++)
        {
            if (Orders[i].status is 0 or Constant.TASK_COMPLETED)
            {
                Orders[i].status = CellsFor(i) is null ? 0 : Constant.TASK_COMPLETED;
            }
        }
    }

    /// <summary>
    /// Delivers order <paramref name="index"/>: takes its items off the board, pays its reward, raises the level
    /// when the experience is there, and draws the next order into the slot. Null when the board cannot fill it.
    /// </summary>
    public Delivery? Deliver(int index)
    {
        if ((uint)index >= (uint)Orders.Count || CellsFor(index) is not { } cells)
        {
            return null;
        }

        var order = Orders[index];
        var items = cells.Select(c => Board[c]!).ToList();
        foreach (var cell in cells)
        {
            Board[cell] = null;
        }

        order.status = Constant.TASK_FINISH;
        var levelsGained = 0;
        foreach (var (type, itemId, amount) in order.Payouts())
        {
            switch (type)
            {
                case Constant.RewardType.COIN:
                    Coins += amount;
                    break;
                case Constant.RewardType.DIAMOND when itemId == (int)Constant.ItemID.Diamond:
                    Diamonds += amount;
                    break;
                case Constant.RewardType.SCORE when itemId == (int)Constant.ItemID.Exp:
                    levelsGained += AddExp(amount);
                    break;
            }
        }

        Orders[index] = NextOrder();
        GiveGenerators();
        Touch();
        return new Delivery(order, cells, items, levelsGained);
    }

    /// <summary>Adds experience and returns how many levels it raised.</summary>
    private int AddExp(int amount)
    {
        Exp += amount;
        var gained = 0;
        while (Level < Levels.Top && Exp >= Levels.ExpToNext(Level))
        {
            Exp -= Levels.ExpToNext(Level);
            Level++;
            Diamonds += Levels.DiamondsFor(Level);
            gained++;
        }

        return gained;
    }

    private Order NextOrder() => OrderGenerator.Make(OrderSeed, NextSerial++, Level, Catalog);

    private void FillOrders()
    {
        while (Orders.Count < OrderSlots)
        {
            Orders.Add(NextOrder());
        }

        RefreshOrderStatus();
    }
}
