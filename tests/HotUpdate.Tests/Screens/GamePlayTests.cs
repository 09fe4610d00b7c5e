/*
 * Plays the game through its built screen: drags, taps, buttons, the shop, settings and the bot.
 * Each test opens a GameWorld, often from a save written as "cell=chain:level", acts on the board
 * view or a control, then steps time and looks at both the rules and the scene. The rules change
 * at once while the picture follows, so the tests check the state right after an action and again
 * when the animation time has passed. Locks on items in flight link the two sides.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using MergeGame.Rules;
using MergeGame.Screens;
using MergeGame.Sync;
using MyGame;

namespace HotUpdate.Tests.Screens;

public sealed class GamePlayTests
{
    /// <summary>
    /// The path depends on the names the screen gives its objects, and a renamed one fails here
    /// with a null reference.
    /// </summary>
    private static Image ItemImage(GameWorld world, int cell) =>
        world.Screen.Transform.Find("Images/Board/Items/Item " + cell)!.SceneObject.GetComponent<Image>()!;

    private static void Drag(GameWorld world, int from, int to)
    {
        world.Board.BeginDrag(from, BoardView.CellCenter(from));
        world.Board.DragTo(BoardView.CellCenter(to) + new Vector2(10, -5));
        world.Board.EndDrag(BoardView.CellCenter(to) + new Vector2(10, -5));
    }

    [Fact]
    public void ADraggedMergeLocksTheResultWhileItFliesThenShowsItAndStoresIt()
    {
        // The board is seven cells wide, so cell 4 lies straight above cell 11, where the merge
        // will happen.
        using var world = new GameWorld(GameWorld.Save("10=fruit:2", "11=fruit:2", "4=fruit:3:s"));

        world.Board.BeginDrag(10, BoardView.CellCenter(10));
        Assert.Equal(Constant.ItemState.Dragging, world.Game.Board[10]!.State);
        // While an item is dragged its picture in the cell is hidden, though the item itself stays
        // in cell 10 until the drop.
        Assert.False(ItemImage(world, 10).SceneObject.ActiveSelf);
        world.Board.EndDrag(BoardView.CellCenter(11));

        // The rules finish the merge as soon as the drag ends; the flight below is only shown, and
        // AniLock keeps the result from being used meanwhile.
        Assert.Null(world.Game.Board[10]);
        var merged = world.Game.Board[11]!;
        Assert.Equal((3, Constant.ItemState.AniLock), (merged.Level, merged.State));
        Assert.True(world.Board.Busy);
        Assert.False(ItemImage(world, 11).SceneObject.ActiveSelf);
        // A locked item cannot be dropped elsewhere, so the rules send it back even though cell 12
        // is free.
        Assert.Equal(DropKind.Return, world.Game.Drop(11, 12).Kind);
        // The sealed level 3 above the target is freed by the merge beside it.
        Assert.Equal(Constant.ItemState.Normal, world.Game.Board[4]!.State);

        world.StepSeconds(BoardView.MoveTime);

        Assert.False(world.Board.Busy);
        // The same item object is unlocked in place, so the reference taken before the flight
        // still shows its current state.
        Assert.Equal(Constant.ItemState.Normal, merged.State);
        Assert.True(ItemImage(world, 11).SceneObject.ActiveSelf);
        Assert.Same(world.Screen.Board!.Rect.SceneObject.GetComponent<BoardInput>()!.view, world.Board);
        Assert.Same(GameArtOf(world).For(merged), ItemImage(world, 11).Sprite);
        // The merge must also have reached the device save by now: the result is stored and the
        // emptied cell is absent.
        var stored = LocalSave.Read()!;
        Assert.Contains(stored.board.cells, c => c.cell == 11 && c.chain == "fruit" && c.level == 3);
        Assert.DoesNotContain(stored.board.cells, c => c.cell == 10);
    }

    /// <summary>
    /// The cases are two chains at the same level, two items at the top level 8, and a target of
    /// -1, which stands for a point far outside the board. Only the top level case has a message to
    /// check.
    /// </summary>
    [Theory]
    [InlineData("10=fruit:2", "11=flower:2", 11, "")]
    [InlineData("10=fruit:8", "11=fruit:8", 11, "Golden fruit is the highest level")]
    [InlineData("10=fruit:2", "11=fruit:2", -1, "")]
    public void ADropThatDoesNotMergeOrMoveGlidesHomeAndTheItemIsLockedMeanwhile(string a, string b, int target, string message)
    {
        using var world = new GameWorld(GameWorld.Save(a, b));
        var item = world.Game.Board[10]!;

        world.Board.BeginDrag(10, BoardView.CellCenter(10));
        world.Board.EndDrag(target < 0 ? new Vector2(0, 2000) : BoardView.CellCenter(target));

        // The rules leave the item in its cell, so just the picture has to travel back.
        Assert.Same(item, world.Game.Board[10]);
        Assert.Equal(Constant.ItemState.AniLock, item.State);
        if (message.Length > 0)
        {
            Assert.Equal(message, world.Screen.Message);
        }

        // Gliding home takes longer than a normal move. The lock must outlast MoveTime, and the
        // second step adds only the remainder, so the total is exactly ReturnTime.
        world.StepSeconds(BoardView.MoveTime);
        Assert.Equal(Constant.ItemState.AniLock, item.State);
        world.StepSeconds(BoardView.ReturnTime - BoardView.MoveTime);
        Assert.Equal(Constant.ItemState.Normal, item.State);
        Assert.True(ItemImage(world, 10).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TappingAGeneratorSpendsPowerPopsASeedOutAndAFullBoardSaysSo()
    {
        using var world = new GameWorld(GameWorld.Save("0=gen:fruit"));
        world.Board.Tap(0);

        Assert.Equal(PowerMeter.Max - 1, world.Game.Power.Current);
        Assert.Equal("fruit:1(AniLock)", world.Game.Board[1]!.ToString());
        // The seed stays locked until its flight ends, and twice the move time is enough for that.
        world.StepSeconds(BoardView.MoveTime * 2);
        Assert.Equal("fruit:1", world.Game.Board[1]!.ToString());
        Assert.Equal("Fruit basket: tap to make Seed", world.Screen.Message);

        // Tapping again while the last seed is still in the air spawns again, as fast as a player taps.
        world.Board.Tap(0);
        // No time is stepped between these two taps. Cell 1 holds the first seed, so the new ones
        // go to cells 7 and 2, directly below and near the generator, and three taps in total have
        // cost three power.
        world.Board.Tap(0);
        Assert.Equal(PowerMeter.Max - 3, world.Game.Power.Current);
        Assert.Equal(("fruit:1(AniLock)", "fruit:1(AniLock)"), (world.Game.Board[7]!.ToString(), world.Game.Board[2]!.ToString()));
        // A drag cannot start on a seed in flight: the state stays AniLock instead of turning into
        // Dragging.
        world.Board.BeginDrag(7, BoardView.CellCenter(7));
        Assert.Equal(Constant.ItemState.AniLock, world.Game.Board[7]!.State);
        world.StepSeconds(BoardView.MoveTime * 2);

        // The loop starts at 1 to keep the generator in cell 0 and leaves no cell free for a seed.
        for (var c = 1; c < Board.CellCount; c++)
        {
            world.Game.Board[c] = new Item("flower", 1 + (c % 7));
        }

        world.Board.Tap(0);
        Assert.Equal("The board is full", world.Screen.Message);
        // The refused tap costs nothing, so the meter still shows three spent.
        Assert.Equal(PowerMeter.Max - 3, world.Game.Power.Current);
    }

    [Fact]
    public void AReadyOrderDeliversFromItsButtonTheItemsFlyAndTheRewardAndNextOrderFollow()
    {
        // This first world only serves to read what order 0 asks for. A second world from the same
        // kind of save gets the same order, so its items can be laid out in advance.
        using var probe = new GameWorld(GameWorld.Save());
        var needs = probe.Game.Orders[0].needs.Select(n => n.chain + ":" + n.level).ToList();
        // The first world is closed before the second is built. The using declaration disposes it
        // once more at the end, so Dispose must allow a second call.
        probe.Dispose();
        // Need number i is placed in cell 20 + i, which keeps several needs on separate cells.
        using var world = new GameWorld(GameWorld.Save(needs.Select((n, i) => (20 + i) + "=" + n).ToArray()));
        var order = world.Game.Orders[0];
        var button = world.Screen.Transform.Find("Images/Deliver 0")!.SceneObject.GetComponent<Button>()!;
        Assert.True(button.Interactable);
        Assert.False(world.Screen.Transform.Find("Images/Deliver 1")!.SceneObject.GetComponent<Button>()!.Interactable);
        var coins = world.Game.Coins;

        button.OnClick.Invoke();

        // The coins are paid and the slot refilled right away, while the old order object lives on
        // in the fly state until its items arrive.
        Assert.Equal(Constant.TASK_FLY, order.status);
        Assert.Equal(coins + order.coins, world.Game.Coins);
        Assert.NotSame(order, world.Game.Orders[0]);
        Assert.Contains(Children(world.Screen.Transform.Find("Fly")!), c => c.SceneObject.Name == "To order");
        // After 0.8 seconds the flight is over: its objects are gone from the Fly layer and the
        // old order is marked finished.
        world.StepSeconds(0.8f);
        Assert.Equal(Constant.TASK_FINISH, order.status);
        Assert.DoesNotContain(Children(world.Screen.Transform.Find("Fly")!), c => c.SceneObject.Name == "To order");
        Assert.StartsWith("Order done! +", world.Screen.Message);
    }

    [Fact]
    public void TheShopListsItsOffersBuysWithCoinsAndPaysMoneyOffersThroughTheStore()
    {
        var save = GameWorld.Save();
        save.player.coins = 500;
        using var world = new GameWorld(save);
        var shop = world.Screen.Shop!;
        shop.Open();
        // The list is given four frames before its rows are read.
        world.Step(4);

        // Inactive rows are skipped because they are not shown to the player.
        var names = Children(shop.View.content!).Where(c => c.SceneObject.ActiveSelf).Select(c => c.Find("Name")!.SceneObject.GetComponent<RichText>()!.Content).ToList();
        Assert.Contains("200 coins", names);
        Assert.Contains("60 diamonds", names);
        Assert.Contains("Cherry", names);

        // Press takes the position in Offers, so the index is looked up by id and does not depend
        // on the order of the list.
        var item = shop.Offers.ToList().FindIndex(o => o.Id == "item_fruit");
        shop.Press(item);
        Assert.Equal(500 - shop.Offers[item].Cost, world.Game.Coins);
        Assert.Equal("Bought: Cherry", world.Screen.Message);

        var money = shop.Offers.ToList().FindIndex(o => o.Id == "diamonds_60");
        var diamonds = world.Game.Diamonds;
        shop.Press(money);
        // The order id handed to the store is what its callback must bring back, so it is kept for
        // the events below.
        var pay = Assert.Single(world.Sdk.Calls, c => c.Method == "sdkPay");
        var order = (string)pay.Args[0]!;
        Assert.StartsWith("diamonds_60:", order);
        Assert.Equal(diamonds, world.Game.Diamonds);

        EventBus.Publish(new SdkEvent(new[] { GameScreen.PayCallback, "0", order, "tx1" }));
        // The same answer arrives twice, and the order is no longer pending the second time, so 60
        // diamonds are added once.
        EventBus.Publish(new SdkEvent(new[] { GameScreen.PayCallback, "0", order, "tx1" }));
        Assert.Equal(diamonds + 60, world.Game.Diamonds);
        Assert.Equal("Payment received: 60 diamonds", world.Screen.Message);
    }

    [Fact]
    public void ChoosingALanguageRelabelsEveryScreenAndIsRemembered()
    {
        using var world = new GameWorld(GameWorld.Save());
        var settings = world.Screen.Settings!;
        settings.Open();
        Label(world, "Labels/Shop").Should("Shop");

        // Setting the index is enough to switch the language; no further confirmation follows.
        settings.DropDown.selectIndex = 1;

        Assert.Equal("ru_RU", Language.LanguageSource.GetCurrentLanguage());
        Label(world, "Labels/Shop").Should("Магазин");
        Label(world, "Labels/Deliver label 0").Should("Сдать");
        Label(world, "Settings/Card/Title").Should("Настройки");
        // The shop was not opened in this test, so its title shows that closed screens are
        // relabelled as well.
        Label(world, "Shop/Card/Title").Should("Магазин");

        settings.DropDown.selectIndex = 2;
        Label(world, "Labels/Settings").Should("设置");
        // The font must contain the characters of the chosen language, or the label text would be
        // right but not drawable.
        Assert.True(GameFont.Get().HasCharacter('设'));

        // Restart returns a new screen, and its Chinese label shows that the choice was read back
        // from storage.
        var again = world.Restart();
        Assert.Equal("设置", again.Transform.Find("Labels/Settings")!.SceneObject.GetComponent<RichText>()!.Content);
    }

    [Fact]
    public void TheBotPlaysItsMovesAtItsPaceAndStops()
    {
        using var world = new GameWorld(GameWorld.Save("0=gen:fruit", "1=gen:flower"));
        // AutoPlayLeft is the number of moves the bot still has, and it counts down to zero.
        world.Screen.AutoPlayLeft = 6;
        var moves = world.Game.Moves;

        world.StepSeconds(GameScreen.AutoPlayPace * 3);
        // Three paces should give about three moves; the range allows one either way, since frames
        // do not line up exactly with the pace.
        Assert.InRange(world.Game.Moves - moves, 2, 4);
        world.StepSeconds(GameScreen.AutoPlayPace * 6);

        Assert.Equal(0, world.Screen.AutoPlayLeft);
        // Nine paces have passed for six moves, so the spare time shows that the bot stops at its
        // limit.
        Assert.Equal(6, world.Game.Moves - moves);
    }

    [Fact]
    public void AfterALongBotGameNoItemIsLeftLockedAndEveryFreePairCouldStillMerge()
    {
        using var world = new GameWorld();
        world.Screen.AutoPlayLeft = 120;
        // Five paces more than the 120 moves allow for small delays, and the extra second below
        // lets the last flights land before locks are checked.
        world.StepSeconds(GameScreen.AutoPlayPace * 125);
        world.StepSeconds(1f);

        Assert.Equal(0, world.Screen.AutoPlayLeft);
        var states = Enumerable.Range(0, Board.CellCount).Select(c => world.Game.Board[c]).Where(i => i is not null).Select(i => i!.ToString()).ToList();
        // Item text carries the state in brackets, so a lock left behind by an animation is found
        // by searching the text.
        Assert.DoesNotContain(states, s => s.Contains("AniLock", StringComparison.Ordinal) || s.Contains("Dragging", StringComparison.Ordinal));
        Assert.False(world.Board.Busy);
        Assert.True(world.Game.Level > 1, "120 bot moves should raise the level");
    }

    private static MergeGame.Art.GameArt GameArtOf(GameWorld world) => world.Screen.Art!;

    private static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    private static LabelCheck Label(GameWorld world, string path) => new(world.Screen.Transform.Find(path)!.SceneObject.GetComponent<RichText>()!);

    /// <summary>
    /// Wraps the text component so that a check reads as one line. Label looks the component up on
    /// each call, and Should compares the content it has at that moment.
    /// </summary>
    private readonly record struct LabelCheck(RichText Text)
    {
        public void Should(string content) => Assert.Equal(content, Text.Content);
    }
}
