/*
 * Covers the shop, payments, save packing and the content files of the game. Purchase tests build
 * a Game from the small fixture catalog and look up a ShopOffer by id, while the others load real
 * content folders through GameContentFiles. Saves go from Game through ToSave and SavePacking to
 * text and back through FromSave, and boards are compared cell by cell as the text Describe gives.
 * The later content is loaded as base plus v2, and an older save must open on it with its items in
 * place.
 */
using System.Reflection;
using MergeGame.Rules;
using MergeGame.Sync;
using MyGame;
using static HotUpdate.Tests.Rules.RulesFixture;

namespace HotUpdate.Tests.Rules;

public sealed class ShopSaveAndContentTests
{
    private readonly ManualClock clock = new(Start);

    /// <summary>
    /// The folder comes from assembly metadata, so it does not depend on the working directory.
    /// Without that entry First throws, and the tests of this class cannot run.
    /// </summary>
    public static string ContentFolder { get; } = typeof(ShopSaveAndContentTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "GameContentDir").Value!;

    private static GameContent Content(params string[] folders) => GameContentFiles.Load(folders);

    [Theory]
    // offer, coins, diamonds, level -> result, coins after, diamonds after
    [InlineData("item_a", 100, 0, 1, "", 20, 0)]
    [InlineData("item_a", 79, 0, 1, "not_enough", 79, 0)]
    [InlineData("item_c", 500, 0, 1, "locked", 500, 0)]
    [InlineData("coins_200", 0, 10, 1, "", 200, 0)]
    [InlineData("coins_200", 0, 9, 1, "not_enough", 0, 9)]
    [InlineData("power_100", 0, 50, 1, "locked", 0, 50)]
    public void BuyingWithCoinsOrDiamondsChecksThePriceAndTheLevel(string id, int coins, int diamonds, int level, string result, int coinsAfter, int diamondsAfter)
    {
        // The balances and the level are written into a save and loaded back, which lets a case
        // start from exact numbers. Item_a costs 80 coins: 100 leaves 20, while 79 is refused and
        // stays 79.
        var save = With(clock).ToSave();
        (save.player.coins, save.diamonds, save.level) = (coins, diamonds, level);
        var game = Game.FromSave(save, Catalog(), clock);
        var offer = ShopOffer.Standard(game.Catalog).Single(o => o.Id == id);
        var items = game.Board.Count;

        Assert.Equal(result, game.Buy(offer));
        Assert.Equal((coinsAfter, diamondsAfter), (game.Coins, game.Diamonds));
        // A purchase adds one item to the board just when it succeeds and the offer gives a merge
        // item; buying coins leaves the count alone.
        Assert.Equal(items + (result == "" && offer.Gives == Constant.RewardType.MERGE_ITEM ? 1 : 0), game.Board.Count);
    }

    [Fact]
    public void APaymentOfferWaitsForTheStoreAndGivesOncePerPaidOrder()
    {
        var game = With(clock);
        var offers = ShopOffer.Standard(game.Catalog);
        var offer = offers.Single(o => o.Id == "diamonds_60");
        var diamonds = game.Diamonds;

        var started = game.Buy(offer);
        // For a money offer Buy returns this prefix followed by the order id. Nothing is given
        // yet; the id waits in PendingPayments until CompletePayment names it.
        Assert.StartsWith("payment:", started);
        var order = started["payment:".Length..];
        Assert.Equal(diamonds, game.Diamonds);
        Assert.Equal(new[] { order }, game.PendingPayments);

        Assert.True(game.CompletePayment(order, paid: true, offers));
        // The first completion removed the order from the pending ones, so a repeated answer from
        // the store finds nothing to pay. An id that was never pending is refused the same way.
        Assert.False(game.CompletePayment(order, paid: true, offers));
        Assert.False(game.CompletePayment("diamonds_60:forged", paid: true, offers));
        Assert.Equal(diamonds + 60, game.Diamonds);

        var cancelled = game.Buy(offer)["payment:".Length..];
        // An unpaid result returns false and gives nothing, yet it still clears the pending order,
        // as the empty list below shows.
        Assert.False(game.CompletePayment(cancelled, paid: false, offers));
        Assert.Equal(diamonds + 60, game.Diamonds);
        Assert.Empty(game.PendingPayments);
    }

    [Fact]
    public void ANewGameHasGeneratorsStartersAndASealedBottomRowAndSurvivesTheServerPacking()
    {
        var content = Content("base");
        var game = Game.NewGame(content.Catalog, clock, seed: 99);
        var before = Enumerable.Range(0, Board.CellCount).Select(c => Describe(game.Board[c])).ToArray();

        Assert.Equal(2, before.Count(d => d.StartsWith("gen:", StringComparison.Ordinal)));
        // The range from ^Board.Cols takes the last Cols cells, which form the bottom row.
        Assert.All(before[^Board.Cols..], d => Assert.EndsWith("(Sealed)", d));
        Assert.Equal(3, game.Orders.Count);

        var packed = SavePacking.Pack(game.ToSave());
        var again = Game.FromSave(SavePacking.Unpack(packed)!, content.Catalog, clock);
        // Two string sequences are compared element by element, so a moved, lost or differently
        // sealed item shows up at its cell.
        Assert.Equal(before, Enumerable.Range(0, Board.CellCount).Select(c => Describe(again.Board[c])));
        Assert.Equal((game.Coins, game.Diamonds, game.Power.Current, game.NextSerial), (again.Coins, again.Diamonds, again.Power.Current, again.NextSerial));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AgAAAB+LCAAAAAAAAAMDAAAAAAAAAAAA")]
    [InlineData("AQAAAB+LCAAAAAAAAAMDAAAAAAAAAAAA")]
    public void TextThatIsNotAPackedSaveUnpacksToNothing(string text)
    {
        // Unpack must return null for such text instead of throwing, so callers can treat it as
        // having no save.
        Assert.Null(SavePacking.Unpack(text));
    }

    [Fact]
    public void TheExtraChainOfALaterVersionJoinsTheBoardWithoutTouchingTheItemsOnIt()
    {
        var base1 = Content("base");
        var game = Game.NewGame(base1.Catalog, clock, seed: 5);
        // Both calls to MergePairs run before Drop changes the board, so A and B belong to the
        // same pair. The merge makes the save that of a game already played.
        game.Drop(game.MergePairs()[0].A, game.MergePairs()[0].B);
        var save = game.ToSave();
        var before = Enumerable.Range(0, Board.CellCount).Select(c => Describe(game.Board[c])).ToArray();

        var v2 = Content("base", "v2");
        Assert.Equal(new[] { "fruit", "flower", "gem", "star" }, v2.Catalog.Chains.Select(c => c.id));
        var patched = Game.FromSave(save, v2.Catalog, clock);

        var after = Enumerable.Range(0, Board.CellCount).Select(c => Describe(patched.Board[c])).ToArray();
        var changed = Enumerable.Range(0, Board.CellCount).Where(c => before[c] != after[c]).ToArray();
        // Assert.Single returns the only changed cell, so this line checks both that one cell
        // differs and that it holds the new generator.
        Assert.Equal("gen:star:1", after[Assert.Single(changed)]);
        // The generator went to a cell that was empty before, so no item was replaced.
        Assert.Equal(".", before[changed[0]]);
        Assert.Equal("Star well", v2.Texts.Get("gen_star"));
    }

    [Fact]
    public void EveryTextOfEveryChainAndScreenExistsInEveryLanguage()
    {
        var content = Content("base", "v2");
        // Skip(1) drops only the first line of the joined files, so a header line at the start of
        // the second one is removed by the "key" test instead.
        var keys = File.ReadAllLines(Path.Combine(ContentFolder, "base", "texts.txt")).Concat(File.ReadAllLines(Path.Combine(ContentFolder, "v2", "texts-extra.txt")))
            .Skip(1).Where(l => l.Length > 0 && l[0] != '#' && !l.StartsWith("key\t", StringComparison.Ordinal)).Select(l => l.Split('\t')).ToList();

        // A row has four columns: the key and one text for each of three languages.
        Assert.All(keys, row => Assert.True(row.Length == 4 && row.Skip(1).All(t => t.Trim().Length > 0), "row " + row[0] + " lacks a language"));
        foreach (var chain in content.Catalog.Chains)
        {
            Assert.True(content.Texts.Has("gen_" + chain.id), chain.id);
            Assert.All(Enumerable.Range(1, chain.levels), l => Assert.True(content.Texts.Has("item_" + chain.id + "_" + l), chain.id + l));
        }

        // Language codes are accepted with an underscore or a hyphen, as this one and the Chinese
        // one below show.
        content.Texts.Language = "ru_RU";
        Assert.Equal("Уровень 4!", content.Texts.Format("level_up", 4));
        content.Texts.Language = "zh-CN";
        Assert.Equal("水果篮", content.Texts.ItemName(new Item("fruit", 1, generator: true)));
        content.Texts.Language = "de";
        // A language without a column falls back to English, and an unknown key comes back as
        // itself.
        Assert.Equal("Deliver", content.Texts.Get("deliver"));
        Assert.Equal("no_such_key", content.Texts.Get("no_such_key"));
    }
}
