namespace MergeGame.Rules;

/// <summary>
/// Draws orders from a seed and a serial number: the n-th order of a game depends only on the seed, n and
/// what the player has unlocked, so a saved game that stores the seed and the next serial resumes the same orders.
/// </summary>
public static class OrderGenerator
{
    public static Order Make(int seed, int serial, int playerLevel, ChainCatalog catalog)
    {
        var random = SeededRandom.For(seed, serial);
        var open = catalog.UnlockedAt(playerLevel);
        if (open.Count == 0)
        {
            throw new InvalidOperationException("no chain is open at level " + playerLevel);
        }

        // Early orders stay small so a new player can finish them with what the generators give.
        var maxCount = playerLevel < 2 ? 1 : playerLevel < 4 ? 2 : 3;
        var count = random.Range(1, maxCount);
        var order = new Order { serial = serial };
        for (var i = 0; i < count; i++)
        {
            var chain = open[random.Range(0, open.Count - 1)];
            var top = Math.Min(chain.levels - 1, 2 + ((playerLevel + 1) / 2));
            var level = random.Range(2, Math.Max(2, top));
            order.needs.Add(new OrderNeed { chain = chain.id, level = level });
            order.coins += 5 << (level - 1);
            order.exp += level * 3;
        }

        // Diamonds are the rare reward: a quarter of the orders, more for harder ones.
        if (random.Range(0, 3) == 0)
        {
            order.diamonds = 1 + order.needs.Max(n => n.level) / 3;
        }

        return order;
    }
}
