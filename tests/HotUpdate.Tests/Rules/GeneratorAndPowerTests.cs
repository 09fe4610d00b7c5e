/*
 * Checks how tapping a generator spends power to spawn items, and how PowerMeter earns power back.
 * The meter holds a value and a time stamp: Refill turns the seconds since the stamp into points,
 * one for 120 seconds up to 100, and SecondsToNext tells what is left of the current wait. A save
 * carries both, so time spent closed counts when the game is loaded with a later clock. Time is
 * passed in or set on ManualClock, so nothing really waits.
 */
using MergeGame.Rules;
using static HotUpdate.Tests.Rules.RulesFixture;

namespace HotUpdate.Tests.Rules;

public sealed class GeneratorAndPowerTests
{
    private readonly ManualClock clock = new(Start);

    [Fact]
    public void ATapSpendsOnePowerAndSpawnsTheFirstLevelInTheNearestEmptyCell()
    {
        // Generator in the middle; its left neighbour is taken, so the spawn goes to the one above (row-major tie).
        var game = With(clock, "24=ga", "23=b1");

        var (cell, reason) = game.TapGenerator(24);

        Assert.Equal("", reason);
        // Cell 24 touches 17, 23, 25 and 31. With 23 taken, the lowest number among the free ones
        // wins.
        Assert.Equal(17, cell);
        Assert.Equal("a:1", Describe(game.Board[17]));
        Assert.Equal(PowerMeter.Max - 1, game.Power.Current);
    }

    [Theory]
    [InlineData(true, 5, "board_full")]
    [InlineData(false, 0, "no_power")]
    public void AFullBoardOrNoPowerSpawnsNothingAndSpendsNothing(bool full, int power, string reason)
    {
        var game = With(clock, "0=ga");
        // The test on full is part of the loop condition, so the body is skipped when it is false.
        // Otherwise cells 1 and up get levels 1 to 7: c = 6 gives 7 and c = 7 gives 1.
        for (var c = 1; full && c < Board.CellCount; c++)
        {
            game.Board[c] = new Item("b", 1 + (c % 7));
        }

        while (game.Power.Current > power)
        {
            // The clock stands still, so nothing is earned back between these spends.
            game.Power.Spend(clock.NowSeconds);
        }

        var count = game.Board.Count;
        var result = game.TapGenerator(0);

        Assert.Equal((-1, reason), result);
        Assert.Equal(power, game.Power.Current);
        Assert.Equal(count, game.Board.Count);
    }

    [Fact]
    public void TappingAPlainOrSealedItemIsNotAGeneratorTap()
    {
        var game = With(clock, "0=a1", "1=gas");

        Assert.Equal("not_generator", game.TapGenerator(0).Reason);
        Assert.Equal("not_generator", game.TapGenerator(1).Reason);
        // Cell 2 is empty, and that gives the same reason as a plain item or a sealed generator.
        Assert.Equal("not_generator", game.TapGenerator(2).Reason);
    }

    /// <summary>
    /// From 90, 121 seconds earn one point and the odd second counts on, leaving 119. From 50, 360
    /// seconds earn exactly three, so a full 120 remain. A day would earn 720 points but stops at
    /// 100, where the wait is 0.
    /// </summary>
    [Theory]
    // start power, seconds later, power then, seconds to the next point
    [InlineData(100, 0, 100, 0)]
    [InlineData(99, 0, 99, 120)]
    [InlineData(99, 119, 99, 1)]
    [InlineData(99, 120, 100, 0)]
    [InlineData(90, 121, 91, 119)]
    [InlineData(90, 1200, 100, 0)]
    [InlineData(0, 86400, 100, 0)]
    [InlineData(50, 360, 53, 120)]
    public void PowerRefillsOnePointEveryCooldownUpToTheLimit(int start, int later, int power, int next)
    {
        var meter = new PowerMeter(start, Start);

        meter.Refill(Start + later);

        Assert.Equal(power, meter.Current);
        Assert.Equal(next, meter.SecondsToNext(Start + later));
    }

    [Fact]
    public void TheCountdownStartsWhenFullPowerIsFirstSpentAndAClockGoingBackEarnsNothing()
    {
        var meter = new PowerMeter(PowerMeter.Max, Start);
        meter.Refill(Start + 10_000);
        // The 10,000 seconds spent at full power are not banked; the wait starts at this spend.
        Assert.True(meter.Spend(Start + 10_000));
        Assert.Equal(120, meter.SecondsToNext(Start + 10_000));
        meter.Refill(Start + 10_119);
        Assert.Equal(99, meter.Current);

        // Going back earns nothing, but counting goes on from the earlier time: 120 seconds after
        // it the point arrives.
        meter.Refill(Start + 5_000);
        Assert.Equal(99, meter.Current);
        meter.Refill(Start + 5_000 + 120);
        Assert.Equal(100, meter.Current);
    }

    [Fact]
    public void AnUntouchedGameWithFullPowerStaysAsItWasSavedWhileTimePasses()
    {
        var game = With(clock, "0=ga");
        var saved = game.ToSave();

        clock.NowSeconds += 7;
        game.Tick();

        Assert.Equal(PowerMeter.Max, game.Power.Current);
        // A full meter that moved its stamp with the clock would make the save differ although
        // nobody played.
        Assert.Equal((saved.power, saved.powerStamp), (game.ToSave().power, game.ToSave().powerStamp));
    }

    [Fact]
    public void PowerKeepsCountingWhileTheGameIsClosed()
    {
        var game = With(clock, "0=ga");
        for (var i = 0; i < 30; i++)
        {
            game.TapGenerator(0);
        }

        Assert.Equal(70, game.Power.Current);
        var save = game.ToSave();

        // An hour and a bit later the game starts again from the stored stamp and the server's time.
        var later = new ManualClock(Start + 3600 + 60);
        // 3660 seconds are 30 whole points and 60 seconds over. The points reach the limit
        // exactly, so the rest is dropped and the wait is 0.
        var again = Game.FromSave(save, Catalog(), later);

        Assert.Equal(70 + 30, again.Power.Current);
        Assert.Equal(0, again.Power.SecondsToNext(later.NowSeconds));

        clock.NowSeconds += 250;
        var soon = Game.FromSave(save, Catalog(), clock);
        // 250 seconds give two points with 10 seconds left over, hence 110 to the next.
        Assert.Equal(72, soon.Power.Current);
        Assert.Equal(110, soon.Power.SecondsToNext(clock.NowSeconds));
    }

    [Fact]
    public void BoughtPowerMayGoAboveTheLimitAndThenDoesNotRefill()
    {
        var meter = new PowerMeter(95, Start);
        // Add first credits the time passed: 120 seconds make 96, then 20 more make 116. Adding
        // before refilling would give 115, already too high to earn the point.
        meter.Add(20, Start + 120);

        Assert.Equal(116, meter.Current);
        // The 1080 seconds since would be worth nine points, but nothing is earned above the
        // limit.
        meter.Refill(Start + 1200);
        Assert.Equal(116, meter.Current);
    }
}
