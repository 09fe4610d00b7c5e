/*
 * Checks the rules for orders, experience and levels directly on Game and OrderGenerator, with no
 * screen involved. Most tests start from the RulesFixture catalog and a hand-moved clock, then
 * loop through two steps: Supply puts the items an order needs on the board, and Deliver takes
 * them away, pays the reward and puts a new order in the slot. Orders are compared through Text,
 * which flattens needs and rewards into one string. The last test also sends the save through the
 * codecs, to show that a restored game continues with the same orders.
 */
using MergeGame.Rules;
using MyGame;
using static HotUpdate.Tests.Rules.RulesFixture;

namespace HotUpdate.Tests.Rules;

public sealed class OrderAndLevelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a clock moved in one test
    /// does not affect another.
    /// </summary>
    private readonly ManualClock clock = new(Start);

    private static string Text(Order o) => string.Join('+', o.needs.Select(n => n.chain + n.level)) + " " + o.coins + "c " + o.exp + "x " + o.diamonds + "d";

    /// <summary>Puts the items of every need of order <paramref name="index"/> on free cells from the bottom.</summary>
    private static void Supply(Game game, int index)
    {
        foreach (var need in game.Orders[index].needs)
        {
            // The search restarts for each need because the item just placed has taken the
            // previous free cell.
            game.Board[game.Board.NearestEmpty(Board.CellCount - 1)] = new Item(need.chain, need.level);
        }
    }

    [Fact]
    public void OrdersComeFromTheSeedAskForOpenChainsAndGrowWithTheLevel()
    {
        var catalog = Catalog();
        var first = Enumerable.Range(0, 40).Select(s => OrderGenerator.Make(7, s, 1, catalog)).ToList();
        var again = Enumerable.Range(0, 40).Select(s => OrderGenerator.Make(7, s, 1, catalog)).ToList();
        var other = Enumerable.Range(0, 40).Select(s => OrderGenerator.Make(8, s, 1, catalog)).ToList();
        var later = Enumerable.Range(0, 40).Select(s => OrderGenerator.Make(7, s, 6, catalog)).ToList();

        // The arguments after the seed are the slot serial, the level and the catalog. Equal
        // arguments must give equal orders, as a restored game depends on it.
        Assert.Equal(first.Select(Text), again.Select(Text));
        Assert.NotEqual(first.Select(Text), other.Select(Text));
        Assert.All(first, o => Assert.Single(o.needs));
        // At level 1 chain c is still closed, since it unlocks at level 3, so needs name a or b.
        Assert.All(first.SelectMany(o => o.needs), n => Assert.True(n.chain is "a" or "b" && n.level is >= 2 and <= 3, n.chain + n.level));
        Assert.Contains(first, o => o.diamonds > 0);
        Assert.Contains(first, o => o.diamonds == 0);
        Assert.Contains(later, o => o.needs.Count == 3);
        Assert.Contains(later.SelectMany(o => o.needs), n => n.chain == "c");
        // The highest level asked for stays one below the top of its chain: 3 of 4 for c, 7 of 8
        // for a and b.
        Assert.All(later.SelectMany(o => o.needs), n => Assert.InRange(n.level, 2, n.chain == "c" ? 3 : 7));
    }

    [Fact]
    public void AnOrderIsCompletedOnlyWithFreeItemsAndDeliveringTakesThemAndPays()
    {
        var game = With(clock, "0=ga");
        var order = game.Orders[0];
        var need = order.needs[0];
        // A sealed item matches the need in chain and level but does not count, so the order stays
        // open and Deliver returns null.
        game.Board[30] = new Item(need.chain, need.level, state: Constant.ItemState.Sealed);
        game.RefreshOrderStatus();
        Assert.Equal(0, order.status);
        Assert.Null(game.Deliver(0));

        game.Board[31] = new Item(need.chain, need.level);
        game.RefreshOrderStatus();
        Assert.Equal(Constant.TASK_COMPLETED, order.status);
        var (coins, diamonds, count) = (game.Coins, game.Diamonds, game.Board.Count);

        var delivery = game.Deliver(0)!;

        // A level 1 order has a single need, so one cell is reported, and the sealed twin in cell
        // 30 is left alone.
        Assert.Equal(new[] { 31 }, delivery.Cells);
        Assert.Null(game.Board[31]);
        Assert.NotNull(game.Board[30]);
        Assert.Equal(count - 1, game.Board.Count);
        Assert.Equal(Constant.TASK_FINISH, delivery.Order.status);
        Assert.Equal(coins + order.coins, game.Coins);
        Assert.Equal(diamonds + order.diamonds, game.Diamonds);
        // The saved experience starts at zero and this order is too small to finish level 1, so
        // the total equals the order's own experience.
        Assert.Equal(order.exp, game.Exp);
        Assert.NotSame(order, game.Orders[0]);
        // The three starting orders use serials 0 to 2, so the replacement gets 3.
        Assert.Equal(3, game.Orders[0].serial);
    }

    [Fact]
    public void ExperienceRaisesTheLevelPaysDiamondsAndOpensTheNextChainWithItsGenerator()
    {
        var game = With(clock);
        var levels = 0;
        var diamondsFromOrders = 0;
        var start = game.Diamonds;
        // The limit of 100 rounds ends the loop if experience stops adding up, and the level check
        // below then fails.
        for (var round = 0; game.Level < 3 && round < 100; round++)
        {
            Supply(game, 0);
            var delivery = game.Deliver(0)!;
            levels += delivery.LevelsGained;
            diamondsFromOrders += delivery.Order.diamonds;
        }

        Assert.Equal(3, game.Level);
        Assert.Equal(2, levels);
        // Going from level 1 to 3 enters levels 2 and 3, and each pays its own diamonds on top of
        // those from the orders.
        Assert.Equal(start + diamondsFromOrders + Levels.DiamondsFor(2) + Levels.DiamondsFor(3), game.Diamonds);
        Assert.InRange(game.Exp, 0, Levels.ExpToNext(3) - 1);
        // The fixture marks the generators of a and b as already given without placing them, so
        // the one found here must come from unlocking c.
        var generator = Enumerable.Range(0, Board.CellCount).Single(c => game.Board[c] is { Generator: true });
        Assert.Equal("gen:c:1", Describe(game.Board[generator]));

        // From now on the orders may ask for the new chain.
        var asked = Enumerable.Range(0, 60).Select(_ => { Supply(game, 1); return game.Deliver(1)!; }).SelectMany(d => game.Orders[1].needs);
        // The query is lazy: supplying and delivering happen while this line enumerates it, and
        // the needs are read from the new order that has just entered slot 1.
        Assert.Contains(asked, n => n.chain == "c");
    }

    [Fact]
    public void ASavedGameResumesTheSameOrdersAsTheGameThatWentOn()
    {
        var game = Game.NewGame(Catalog(), clock, seed: 1234);
        for (var i = 0; i < 4; i++)
        {
            // The remainder cycles through the three slots, so four rounds serve 0, 1, 2 and 0
            // again and leave the slots at uneven serials.
            Supply(game, i % 3);
            game.Deliver(i % 3);
        }

        var restored = Game.FromSave(Codec(game.ToSave()), Catalog(), clock);
        Assert.Equal(game.Orders.Select(Text), restored.Orders.Select(Text));

        for (var i = 0; i < 6; i++)
        {
            Supply(game, i % 3);
            game.Deliver(i % 3);
            Supply(restored, i % 3);
            restored.Deliver(i % 3);
        }

        Assert.Equal(game.Orders.Select(Text), restored.Orders.Select(Text));
        Assert.Equal(game.NextSerial, restored.NextSerial);
    }

    /// <summary>Through the object codec inside the compression wrapper, as the server receives it.</summary>
    private static GameSave Codec(GameSave save)
    {
        var packed = new MyGame.Codec.Encoder().Encode(global::Codec.Encoder.encoder(save));
        // The encoder's output starts with four bytes that the decoder does not take, so they are
        // cut off first.
        var unpacked = new MyGame.Codec.Decoder().Decode(packed[4..]);
        return (GameSave)global::Codec.Decoder.decoder(typeof(GameSave), unpacked);
    }
}
