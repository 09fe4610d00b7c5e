using MergeGame.Rules;
using MyGame;

namespace HotUpdate.Tests.Rules;

/// <summary>Small catalogs and boards written as text, shared by the rule tests.</summary>
public static class RulesFixture
{
    public const long Start = 1_800_000_000;

    /// <summary>Chains a and b open from level 1 (eight levels), c from level 3 (four levels).</summary>
    public static ChainCatalog Catalog()
    {
        var catalog = new ChainCatalog();
        catalog.Add(new[]
        {
            new ChainDef { id = "a", levels = 8, unlockLevel = 1 },
            new ChainDef { id = "b", levels = 8, unlockLevel = 1 },
            new ChainDef { id = "c", levels = 4, unlockLevel = 3 },
        });
        return catalog;
    }

    /// <summary>
    /// A game on an empty board with the given items: "cell=a3" is chain a level 3, "a3s" sealed, "ga" the
    /// generator of a. Orders come from seed 7.
    /// </summary>
    public static Game With(ManualClock clock, params string[] cells)
    {
        var save = new GameSave { power = PowerMeter.Max, powerStamp = clock.NowSeconds, level = 1, tasks = new TaskSave { seed = 7 } };
        save.board.generatorsGiven.AddRange(new[] { "a", "b" });
        foreach (var text in cells)
        {
            var (cell, item) = (int.Parse(text.Split('=')[0]), text.Split('=')[1]);
            var generator = item[0] == 'g';
            var sealedItem = item.EndsWith('s');
            var body = item.TrimStart('g').TrimEnd('s');
            save.board.cells.Add(new CellSave
            {
                cell = cell,
                chain = body[..1],
                level = generator ? 1 : int.Parse(body[1..]),
                generator = generator,
                state = (int)(sealedItem ? Constant.ItemState.Sealed : Constant.ItemState.Normal),
            });
        }

        return Game.FromSave(save, Catalog(), clock);
    }

    public static string Describe(Item? item) => item is null ? "." : item.ToString();
}
