using MyGame;

namespace MergeGame.Rules;

/// <summary>
/// The whole game as plain state and rules, without the engine: the board, power, coins, diamonds, experience,
/// orders and the shop. Every change raises <see cref="Changed"/> so the screens redraw and the game is saved.
/// </summary>
public sealed partial class Game
{
    public const int OrderSlots = 3;

    private readonly List<string> generatorsGiven = new();

    private Game(ChainCatalog catalog, IGameClock clock, PowerMeter power)
    {
        Catalog = catalog;
        Clock = clock;
        Power = power;
    }

    /// <summary>Raised after every change of the game state.</summary>
    public event Action? Changed;

    public ChainCatalog Catalog { get; }

    public IGameClock Clock { get; }

    public Board Board { get; } = new();

    public PowerMeter Power { get; private set; }

    public int Coins { get; private set; }

    public int Diamonds { get; private set; }

    public int Exp { get; private set; }

    public int Level { get; private set; } = 1;

    public int OrderSeed { get; private set; }

    public int NextSerial { get; private set; }

    public List<Order> Orders { get; } = new();

    public List<string> Bought { get; } = new();

    /// <summary>Store orders sent to the payment SDK and not yet answered.</summary>
    public List<string> PendingPayments { get; } = new();

    /// <summary>Moves made since the game began (merges, moves, spawns, deliveries, purchases).</summary>
    public int Moves { get; private set; }

    public long SavedAt { get; private set; }

    /// <summary>A first game: every open chain's generator, a few starter items and a row of sealed ones to win back.</summary>
    public static Game NewGame(ChainCatalog catalog, IGameClock clock, int seed)
    {
        var now = clock.NowSeconds;
        var game = new Game(catalog, clock, new PowerMeter(PowerMeter.Max, now)) { OrderSeed = seed, Coins = 50, Diamonds = 10, SavedAt = now };
        var random = new SeededRandom((ulong)(uint)seed);
        var open = catalog.UnlockedAt(1);
        game.GiveGenerators();
        for (var i = 0; i < 6; i++)
        {
            var chain = open[random.Range(0, open.Count - 1)];
            var cell = game.Board.NearestEmpty(Board.Cell(3, 3));
            game.Board[cell] = new Item(chain.id, random.Range(1, 2));
        }

        // The bottom row starts sealed: merging an equal item beside one frees it.
        for (var col = 0; col < Board.Cols; col++)
        {
            var chain = open[random.Range(0, open.Count - 1)];
            game.Board[Board.Cell(Board.Rows - 1, col)] = new Item(chain.id, random.Range(2, 3), state: Constant.ItemState.Sealed);
        }

        game.FillOrders();
        return game;
    }

    /// <summary>Brings the power up to now; raises <see cref="Changed"/> only when a point was earned.</summary>
    public void Tick()
    {
        if (Power.Refill(Clock.NowSeconds))
        {
            Changed?.Invoke();
        }
    }

    private void Touch()
    {
        Moves++;
        SavedAt = Math.Max(SavedAt, Clock.NowSeconds);
        RefreshOrderStatus();
        Changed?.Invoke();
    }

    /// <summary>Places the generator of every open chain that has not had one yet, near the top of the board.</summary>
    private void GiveGenerators()
    {
        foreach (var chain in Catalog.UnlockedAt(Level))
        {
            if (generatorsGiven.Contains(chain.id))
            {
                continue;
            }

            var cell = Board.NearestEmpty(Board.Cell(0, generatorsGiven.Count % Board.Cols));
            if (cell < 0)
            {
                // A full board keeps the gift for the next change that frees a cell.
                return;
            }

            Board[cell] = new Item(chain.id, 1, generator: true);
            generatorsGiven.Add(chain.id);
        }
    }
}
