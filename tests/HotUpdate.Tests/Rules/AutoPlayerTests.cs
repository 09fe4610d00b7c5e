/*
 * Lets AutoPlayer choose moves and plays them on a real Game, to check that the rules accept its
 * choices, that it frees sealed items and that it makes progress. Play turns a chosen move into
 * the matching Game call, and the next choice is made from the board this leaves. The clock is
 * never moved, so no power comes back through waiting.
 */
using MergeGame.Rules;
using MyGame;
using static HotUpdate.Tests.Rules.RulesFixture;

namespace HotUpdate.Tests.Rules;

public sealed class AutoPlayerTests
{
    private readonly ManualClock clock = new(Start);

    private static void Play(Game game, AutoPlayer.Move move)
    {
        switch (move.Kind)
        {
            case AutoPlayer.Kind.Deliver:
                game.Deliver(move.A);
                break;
            case AutoPlayer.Kind.Spawn:
                game.TapGenerator(move.A);
                break;
            default:
                // A returned drop fails at once. A refused delivery or tap is not noticed here,
                // but the long run catches it through the move count.
                Assert.NotEqual(DropKind.Return, game.Drop(move.A, move.B).Kind);
                break;
        }
    }

    [Theory]
    // a pair of a2 far from a sealed a3: one half moves beside it, then the merge frees it
    [InlineData("30=a3s", "0=a2", "6=a2")]
    // one half of the pair already touches the sealed item: merged onto that half at once
    [InlineData("30=a3s", "31=a2", "6=a2")]
    public void TheBotFreesASealedItemWhenItHoldsThePairBelowIt(params string[] cells)
    {
        var game = With(clock, cells);

        // Two moves are enough: one half goes beside cell 30 (23, 29, 31 or 37), then the other
        // merges onto it. The loop ends early if the first move frees the item.
        for (var i = 0; i < 2 && game.Board[30]!.State == Constant.ItemState.Sealed; i++)
        {
            Play(game, AutoPlayer.Next(game));
        }

        Assert.Equal(Constant.ItemState.Normal, game.Board[30]!.State);
    }

    [Fact]
    public void EveryMoveTheBotPicksIsOneTheRulesTakeAndItStopsOnlyWithoutPowerOrMoves()
    {
        // The fixed seed makes the run repeatable.
        var game = Game.NewGame(Catalog(), clock, seed: 21);
        for (var i = 0; i < 300; i++)
        {
            var move = AutoPlayer.Next(game);
            if (move.Kind == AutoPlayer.Kind.None)
            {
                // Stopping is accepted only with no power or a full board, and with no pair left
                // to merge.
                Assert.True(game.Power.Current == 0 || game.Board.IsFull);
                Assert.Empty(game.MergePairs());
                break;
            }

            var moves = game.Moves;
            Play(game, move);
            // A refused move would leave the count unchanged.
            Assert.Equal(moves + 1, game.Moves);
        }

        Assert.True(game.Level > 1, "300 bot moves should raise the level");
    }
}
