namespace MergeGame.Rules;

/// <summary>
/// Picks the next move of a bot that plays like a patient player: deliver what can be delivered, merge the
/// lowest pair, else tap a generator. Used for demos and measurements in the window.
/// </summary>
public static class AutoPlayer
{
    public enum Kind
    {
        None,
        Deliver,
        Merge,
        Spawn,

        /// <summary>A drag onto an empty cell (next to a sealed item, to free it with the next merge).</summary>
        Move,
    }

    public readonly record struct Move(Kind Kind, int A, int B);

    /// <summary>
    /// A pair one level below a sealed item is merged beside it: onto the half of the pair that already touches
    /// it, or one half is first moved to a free cell beside it.
    /// </summary>
    private static Move? FreeSealed(Game game, List<(int A, int B)> pairs)
    {
        foreach (var (a, b) in pairs)
        {
            var item = game.Board[a]!;
            for (var cell = 0; cell < Board.CellCount; cell++)
            {
                if (game.Board[cell] is not { State: MyGame.Constant.ItemState.Sealed } sealedItem || sealedItem.Chain != item.Chain || sealedItem.Level != item.Level + 1)
                {
                    continue;
                }

                var beside = Board.Neighbours(cell).ToList();
                if (beside.Contains(a) || beside.Contains(b))
                {
                    return beside.Contains(a) ? new Move(Kind.Merge, b, a) : new Move(Kind.Merge, a, b);
                }

                var free = beside.FirstOrDefault(c => game.Board[c] is null, -1);
                if (free >= 0)
                {
                    return new Move(Kind.Move, a, free);
                }
            }
        }

        return null;
    }

    public static Move Next(Game game)
    {
        for (var slot = 0; slot < game.Orders.Count; slot++)
        {
            if (game.CellsFor(slot) is not null)
            {
                return new Move(Kind.Deliver, slot, -1);
            }
        }

        var pairs = game.MergePairs();
        if (FreeSealed(game, pairs) is { } unseal)
        {
            return unseal;
        }

        // Like a player who lets the board fill before tidying it: merge what an order wants, else spawn
        // until the board is half full or pairs pile up, then merge the lowest pair.
        var wanted = pairs.FindIndex(p => game.Orders.Any(o => o.needs.Any(n => n.chain == game.Board[p.A]!.Chain && n.level == game.Board[p.A]!.Level + 1)));
        if (wanted >= 0)
        {
            return new Move(Kind.Merge, pairs[wanted].A, pairs[wanted].B);
        }

        var crowded = game.Board.Count >= Board.CellCount / 2 || pairs.Count >= 3 || game.Power.Current == 0 || game.Board.IsFull;
        if (pairs.Count > 0 && crowded)
        {
            return new Move(Kind.Merge, pairs[0].A, pairs[0].B);
        }

        if (game.Power.Current > 0 && !game.Board.IsFull)
        {
            // Generators take turns, so every chain grows.
            var generators = Enumerable.Range(0, Board.CellCount).Where(c => game.Board[c] is { Generator: true, IsFree: true }).ToList();
            if (generators.Count > 0)
            {
                return new Move(Kind.Spawn, generators[game.Moves % generators.Count], -1);
            }
        }

        return pairs.Count > 0 ? new Move(Kind.Merge, pairs[0].A, pairs[0].B) : new Move(Kind.None, -1, -1);
    }
}
