using MyGame;

namespace MergeGame.Rules;

public sealed partial class Game
{
    /// <summary>The whole state as one record.</summary>
    public GameSave ToSave()
    {
        var save = new GameSave
        {
            power = Power.Current,
            powerStamp = Power.Stamp,
            diamonds = Diamonds,
            exp = Exp,
            level = Level,
            player = new PlayerSave { coins = Coins, moves = Moves, savedAt = SavedAt },
            tasks = new TaskSave { seed = OrderSeed, nextSerial = NextSerial, orders = Orders.Select(Copy).ToList() },
            store = new StoreSave { bought = Bought.ToList(), pending = PendingPayments.ToList() },
        };
        save.board.generatorsGiven.AddRange(generatorsGiven);
        for (var cell = 0; cell < Board.CellCount; cell++)
        {
            if (Board[cell] is { } item)
            {
                // An item caught in an animation is stored as it will be when the animation ends.
                var state = item.State is Constant.ItemState.Sealed or Constant.ItemState.Invisible ? item.State : Constant.ItemState.Normal;
                save.board.cells.Add(new CellSave { cell = cell, chain = item.Chain, level = item.Level, generator = item.Generator, state = (int)state });
            }
        }

        return save;
    }

    /// <summary>
    /// A game from a save. Items of chains this build does not know stay on the board (a later build may know
    /// them); chains this build adds get their generators when the player's level has reached them.
    /// </summary>
    public static Game FromSave(GameSave save, ChainCatalog catalog, IGameClock clock)
    {
        var game = new Game(catalog, clock, new PowerMeter(save.power, save.powerStamp))
        {
            Diamonds = save.diamonds,
            Exp = save.exp,
            Level = Math.Max(1, save.level),
            Coins = save.player.coins,
            Moves = save.player.moves,
            SavedAt = save.player.savedAt,
            OrderSeed = save.tasks.seed,
            NextSerial = save.tasks.nextSerial,
        };
        foreach (var cell in save.board.cells)
        {
            if (Board.IsCell(cell.cell) && game.Board[cell.cell] is null)
            {
                game.Board[cell.cell] = new Item(cell.chain ?? "", cell.level, cell.generator, (Constant.ItemState)cell.state);
            }
        }

        game.generatorsGiven.AddRange(save.board.generatorsGiven);
        game.Orders.AddRange(save.tasks.orders.Take(OrderSlots).Select(Copy));
        game.Bought.AddRange(save.store.bought);
        game.PendingPayments.AddRange(save.store.pending);
        game.Power.Refill(clock.NowSeconds);
        game.GiveGenerators();
        game.FillOrders();
        return game;
    }

    private static Order Copy(Order o) => new()
    {
        serial = o.serial,
        coins = o.coins,
        exp = o.exp,
        diamonds = o.diamonds,
        status = o.status == Constant.TASK_FLY ? 0 : o.status,
        needs = o.needs.Select(n => new OrderNeed { chain = n.chain, level = n.level }).ToList(),
    };
}
