using MyGame;

namespace MergeGame.Rules;

public sealed partial class Game
{
    /// <summary>Drops the item of <paramref name="from"/> on <paramref name="to"/>: merge with an equal one, move to an empty cell, or return.</summary>
    public DropResult Drop(int from, int to)
    {
        if (!Board.IsCell(from) || Board[from] is not { } item)
        {
            return DropResult.Returned(from, to, "empty");
        }

        if (!item.IsFree || item.State == Constant.ItemState.AniLock)
        {
            return DropResult.Returned(from, to, "locked");
        }

        if (!Board.IsCell(to) || to == from)
        {
            return DropResult.Returned(from, to, "same");
        }

        if (Board[to] is not { } target)
        {
            Board[to] = item;
            Board[from] = null;
            item.State = Constant.ItemState.Normal;
            Touch();
            return new DropResult(DropKind.Move, "", from, to, Array.Empty<int>());
        }

        if (!target.IsFree || target.State == Constant.ItemState.AniLock)
        {
            return DropResult.Returned(from, to, "locked");
        }

        if (!item.SameAs(target))
        {
            return DropResult.Returned(from, to, "different");
        }

        if (!Catalog.CanMerge(item))
        {
            return DropResult.Returned(from, to, "max_level");
        }

        Board[from] = null;
        target.Level++;
        target.State = Constant.ItemState.Normal;
        var unsealed = new List<int>();
        foreach (var cell in Board.Neighbours(to))
        {
            if (Board[cell] is { State: Constant.ItemState.Sealed } sealedItem && sealedItem.SameAs(target))
            {
                sealedItem.State = Constant.ItemState.Normal;
                unsealed.Add(cell);
            }
        }

        GiveGenerators();
        Touch();
        return new DropResult(DropKind.Merge, "", from, to, unsealed);
    }

    /// <summary>
    /// Taps a generator: spends one power and puts its chain's first level into the nearest empty cell. Returns
    /// that cell, or -1 with the reason ("board_full", "no_power", "not_generator") when nothing happened.
    /// </summary>
    public (int Cell, string Reason) TapGenerator(int cell)
    {
        if (!Board.IsCell(cell) || Board[cell] is not { Generator: true } generator || !generator.IsFree)
        {
            return (-1, "not_generator");
        }

        var target = Board.NearestEmpty(cell);
        if (target < 0)
        {
            return (-1, "board_full");
        }

        if (!Power.Spend(Clock.NowSeconds))
        {
            return (-1, "no_power");
        }

        Board[target] = new Item(generator.Chain, 1);
        Touch();
        return (target, "");
    }

    /// <summary>Cells of every pair that could merge now (lowest level first), for hints and the bot.</summary>
    public List<(int A, int B)> MergePairs()
    {
        var pairs = new List<(int A, int B)>();
        for (var a = 0; a < Board.CellCount; a++)
        {
            if (Board[a] is not { IsFree: true } first || !Catalog.CanMerge(first))
            {
                continue;
            }

            for (var b = a + 1; b < Board.CellCount; b++)
            {
                if (Board[b] is { IsFree: true } second && second.SameAs(first))
                {
                    pairs.Add((a, b));
                    break;
                }
            }
        }

        pairs.Sort((x, y) => Board[x.A]!.Level.CompareTo(Board[y.A]!.Level));
        return pairs;
    }
}
