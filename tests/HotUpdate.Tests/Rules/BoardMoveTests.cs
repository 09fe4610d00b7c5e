/*
 * Checks what a drop does on the board: move, merge or return, the freeing of sealed neighbours,
 * and the list of possible merges. Boards are written as text through With: "1=a2s" puts a sealed
 * level 2 item of chain a in cell 1, and "0=ga" a generator. Describe turns a cell back into text,
 * with "." for an empty one. Cells are numbered row by row, seven to a row, so neighbours lie 1 or
 * 7 apart.
 */
using MergeGame.Rules;
using MyGame;
using static HotUpdate.Tests.Rules.RulesFixture;

namespace HotUpdate.Tests.Rules;

public sealed class BoardMoveTests
{
    private readonly ManualClock clock = new(Start);

    /// <summary>
    /// The rows cover the borders: two a7 still merge into a8, while a8 and c4 are the ends of
    /// their chains. Cell 62 takes a drop, but 63 returns with "same", just like a drop on the
    /// item's own cell.
    /// </summary>
    [Theory]
    [InlineData("0=a1", 0, 1, DropKind.Move, "", ".", "a:1")]
    [InlineData("0=a1,1=a1", 0, 1, DropKind.Merge, "", ".", "a:2")]
    [InlineData("0=a7,1=a7", 0, 1, DropKind.Merge, "", ".", "a:8")]
    [InlineData("0=a8,1=a8", 0, 1, DropKind.Return, "max_level", "a:8", "a:8")]
    [InlineData("0=c4,1=c4", 0, 1, DropKind.Return, "max_level", "c:4", "c:4")]
    [InlineData("0=a1,1=b1", 0, 1, DropKind.Return, "different", "a:1", "b:1")]
    [InlineData("0=a1,1=a2", 0, 1, DropKind.Return, "different", "a:1", "a:2")]
    [InlineData("0=a2,1=a2s", 0, 1, DropKind.Return, "locked", "a:2", "a:2(Sealed)")]
    [InlineData("0=a2s,1=a2", 0, 1, DropKind.Return, "locked", "a:2(Sealed)", "a:2")]
    [InlineData("0=ga,1=ga", 0, 1, DropKind.Return, "different", "gen:a:1", "gen:a:1")]
    [InlineData("0=ga", 0, 62, DropKind.Move, "", ".", "gen:a:1")]
    [InlineData("0=a1", 0, 0, DropKind.Return, "same", "a:1", "a:1")]
    [InlineData("0=a1", 0, 63, DropKind.Return, "same", "a:1", ".")]
    [InlineData("5=a1", 0, 5, DropKind.Return, "empty", ".", "a:1")]
    public void DroppingMergesEqualItemsMovesToEmptyCellsAndReturnsOtherwise(string cells, int from, int to, DropKind kind, string reason, string afterFrom, string afterTo)
    {
        var game = With(clock, cells.Split(','));
        var moves = game.Moves;

        var result = game.Drop(from, to);

        Assert.Equal(kind, result.Kind);
        Assert.Equal(reason, result.Reason);
        Assert.Equal(afterFrom, Describe(game.Board[from]));
        // A target off the board has no content to read, so only the starting cell is compared
        // then.
        if (Board.IsCell(to))
        {
            Assert.Equal(afterTo, Describe(game.Board[to]));
        }

        // Only a move or a merge counts as a move (and so as a change to save).
        Assert.Equal(kind == DropKind.Return ? moves : moves + 1, game.Moves);
    }

    [Fact]
    public void AMergeUnsealsEqualSealedItemsBesideTheResultAndOnlyThose()
    {
        // Result lands on 8 as a3: beside it 1 (above), 15 (below), 7 (left), 9 (right); 0 and 16 are diagonal.
        var game = With(clock, "8=a2", "10=a2", "1=a3s", "15=a3s", "7=a2s", "9=b3s", "0=a3s", "16=a3s");

        // The two a2 become an a3 in cell 8. Cells 1 and 15 hold that same a3 and are freed. Cell
        // 7 is only level 2, like the halves, cell 9 is of another chain, and 0 and 16 match but
        // touch only at a corner.
        var result = game.Drop(10, 8);

        Assert.Equal(DropKind.Merge, result.Kind);
        // Sorted first, so the test does not depend on the order in which neighbours are visited.
        Assert.Equal(new[] { 1, 15 }, result.Unsealed.Order());
        Assert.Equal(Constant.ItemState.Normal, game.Board[1]!.State);
        Assert.Equal(Constant.ItemState.Normal, game.Board[15]!.State);
        Assert.All(new[] { 7, 9, 0, 16 }, c => Assert.Equal(Constant.ItemState.Sealed, game.Board[c]!.State));

        // Freed, the item merges like any other.
        Assert.Equal(DropKind.Merge, game.Drop(1, 8).Kind);
        Assert.Equal("a:4", Describe(game.Board[8]));
    }

    [Fact]
    public void AnItemLockedByAnAnimationNeitherMovesNorTakesADrop()
    {
        var game = With(clock, "0=a1", "1=a1");
        game.Board[1]!.State = Constant.ItemState.AniLock;

        // The lock works at both ends: here the target is locked although the items are equal,
        // below the source is locked although cell 2 is empty.
        Assert.Equal("locked", game.Drop(0, 1).Reason);
        Assert.Equal("locked", game.Drop(1, 2).Reason);
    }

    [Fact]
    public void MergePairsListFreeEqualItemsLowestLevelFirst()
    {
        var game = With(clock, "0=a3", "5=a3", "1=b1", "2=b1", "3=a8", "4=a8", "6=b2s", "7=b2");

        // The level 1 pair comes first although cell 0 has the lower number. The a8 pair is at the
        // end of its chain, and the free b2 has only a sealed partner, so neither is listed.
        Assert.Equal(new[] { (1, 2), (0, 5) }, game.MergePairs());
    }
}
