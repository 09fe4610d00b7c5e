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
    }

    public readonly record struct Move(Kind Kind, int A, int B);

    public static Move Next(Game game)
    {
        for (var slot = 0; slot < game.Orders.Count; slot++)
        {
            if (game.CellsFor(slot) is not null)
            {
                return new Move(Kind.Deliver, slot, -1);
            }
        }

        // Like a player who fills the board before tidying it: merge what an order wants, else spawn until
        // the board is half full, then merge the lowest pair.
        var pairs = game.MergePairs();
        var wanted = pairs.FindIndex(p => game.Orders.Any(o => o.needs.Any(n => n.chain == game.Board[p.A]!.Chain && n.level == game.Board[p.A]!.Level + 1)));
        if (wanted >= 0)
        {
            return new Move(Kind.Merge, pairs[wanted].A, pairs[wanted].B);
        }

        var crowded = game.Board.Count >= Board.CellCount / 2 || game.Power.Current == 0 || game.Board.IsFull;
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
