/*
 * Builds the order cards once and afterwards only changes their contents. Refresh compares what
 * each card last showed with the game and calls Draw where they differ; SetFlying forces that
 * redraw, because flying is not part of the comparison. Pictures of a card are its children, but
 * the button and the texts sit under the shared image and label parents at strip coordinates, so
 * moving a card means moving both. The deliver captions come from Relabel, not from Draw.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using MergeGame.Rules;
using MyGame;

namespace MergeGame.Screens;

/// <summary>The three order cards: the items asked for, the reward, and a deliver button that is gray until the board can fill the order.</summary>
public sealed class OrdersStrip
{
    public const float CardWidth = 224;
    /// <summary>
    /// Card centers: 234 apart with cards 224 wide leaves a gap of 10. The array is indexed by
    /// slot, so it needs at least Game.OrderSlots entries.
    /// </summary>
    private static readonly float[] Columns = { -234f, 0f, 234f };
    private static readonly Color Card = new(1f, 0.97f, 0.88f, 1f);
    private static readonly Color Ink = new(0.3f, 0.22f, 0.15f, 1f);
    private static readonly Color Green = new(0.3f, 0.72f, 0.35f, 1f);

    private readonly GameContext context;
    private readonly float y;
    private readonly Slot[] slots = new Slot[Game.OrderSlots];

    public OrdersStrip(GameContext context, Transform images, Transform labels, float y, Action<int> deliver)
    {
        this.context = context;
        this.y = y;
        var art = context.Art;
        Ui.Image(images, "Orders", art["panel"], new Vector2(708, 214), new Vector2(0, y), new Color(1f, 1f, 1f, 0.3f));
        for (var i = 0; i < slots.Length; i++)
        {
            var x = Columns[i];
            var card = Ui.Image(images, "Order " + i, art["panel"], new Vector2(CardWidth, 198), new Vector2(x, y), Card);
            var needs = new Image[3];
            var ticks = new Image[3];
            for (var n = 0; n < 3; n++)
            {
                needs[n] = Ui.Image(card.Transform, "Need " + n, art["white"], new Vector2(68, 68), new Vector2(0, 45), Color.White);
                needs[n].PreserveAspect = true;
                ticks[n] = Ui.Image(card.Transform, "Have " + n, art["ring"], new Vector2(72, 72), new Vector2(0, 45), Green);
            }

            Ui.Image(card.Transform, "Coin", art["coin"], new Vector2(32, 32), new Vector2(-78, -12), Color.White);
            Ui.Image(card.Transform, "Exp", art["exp"], new Vector2(32, 32), new Vector2(8, -12), Color.White);
            var diamond = Ui.Image(card.Transform, "Diamond", art["diamond"], new Vector2(34, 34), new Vector2(86, 80), Color.White);
            // The lambda below needs its own copy: a for loop shares one variable over all its
            // passes, so capturing i would make each button deliver slot number slots.Length.
            var slot = i;
            var button = Ui.Button(images, "Deliver " + i, art, new Vector2(196, 56), new Vector2(x, y - 64), Green, () => deliver(slot));
            var gray = GrayLook.AddTo(button.SceneObject);
            slots[i] = new Slot
            {
                Card = card,
                Needs = needs,
                Ticks = ticks,
                Diamond = diamond,
                Button = button,
                Gray = gray,
                Coins = Ui.Label(labels, "Coins " + i, new Vector2(80, 36), new Vector2(x - 34, y - 12), 26, Ink, TextAnchor.MiddleLeft),
                Exp = Ui.Label(labels, "Exp " + i, new Vector2(70, 36), new Vector2(x + 52, y - 12), 26, Ink, TextAnchor.MiddleLeft),
                Diamonds = Ui.Label(labels, "Diamonds " + i, new Vector2(60, 30), new Vector2(x + 86, y + 50), 22, Ink),
                Caption = Ui.Label(labels, "Deliver label " + i, new Vector2(190, 50), new Vector2(x, y - 64), 28, Color.White),
            };
        }
    }

    /// <summary>Where the items of order <paramref name="slot"/> fly to.</summary>
    public Vector2 SlotPoint(int slot) => new(Columns[slot], y + 45);

    /// <summary>
    /// Cheap enough to call often, since an unchanged card costs three comparisons. Game.Moves
    /// stands in for the state of the board, so a board change reaches the ticks and the button
    /// only when that count changes too.
    /// </summary>
    public void Refresh()
    {
        var game = context.Game;
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var order = game.Orders[i];
            if (!ReferenceEquals(slot.Shown, order) || slot.Status != order.status || slot.Board != game.Moves)
            {
                Draw(slot, order, game);
            }
        }
    }

    /// <summary>Marks order <paramref name="slot"/> as on its way: the card waits for the flying items.</summary>
    public void SetFlying(int slot, bool flying)
    {
        slots[slot].Flying = flying;
        // Forgetting the shown order makes the comparison in Refresh fail, so the card is redrawn
        // although order, status and move count are the same.
        slots[slot].Shown = null;
        slots[slot].Card.Color = flying ? new Color(1f, 0.92f, 0.6f, 1f) : Card;
        Refresh();
    }

    /// <summary>Captions in the current language.</summary>
    public void Relabel()
    {
        foreach (var slot in slots)
        {
            slot.Caption.Content = context.Texts.Get("deliver");
        }
    }

    /// <summary>
    /// Stores what it draws from first, so the next Refresh leaves the card alone until one of the
    /// three values changes. The order has to be in game.Orders, as its position there is used to
    /// ask for its cells.
    /// </summary>
    private void Draw(Slot slot, Order order, Game game)
    {
        slot.Shown = order;
        slot.Status = order.status;
        slot.Board = game.Moves;
        var count = order.needs.Count;
        var have = game.CellsFor(game.Orders.IndexOf(order));
        for (var n = 0; n < 3; n++)
        {
            // A flying card hides its items and ticks. The test against count also keeps
            // order.needs[n] from being read past the end when fewer than three items are asked
            // for.
            var used = n < count && !slot.Flying;
            slot.Needs[n].SceneObject.SetActive(used);
            slot.Ticks[n].SceneObject.SetActive(used && HasOnBoard(game, order.needs[n]));
            if (used)
            {
                // Centers the items 70 apart around the middle of the card: one item sits at 0,
                // two at -35 and 35, three at -70, 0 and 70.
                var x = (n - ((count - 1) / 2f)) * 70f;
                slot.Needs[n].RectTransform.AnchoredPosition = new Vector2(x, 45);
                slot.Ticks[n].RectTransform.AnchoredPosition = new Vector2(x, 45);
                slot.Needs[n].Sprite = context.Art.For(new Item(order.needs[n].chain, order.needs[n].level));
            }
        }

        slot.Coins.Content = "+" + Numbers.Text(order.coins);
        slot.Exp.Content = "+" + Numbers.Text(order.exp);
        slot.Diamond.SceneObject.SetActive(order.diamonds > 0);
        slot.Diamonds.Content = order.diamonds > 0 ? "+" + Numbers.Text(order.diamonds) : "";
        // Three things must hold together: CellsFor found cells for the whole order, the items are
        // not already on their way, and the order has the completed status. The result drives both
        // the gray look and the button's own Interactable, which are set separately.
        var ready = have is not null && !slot.Flying && order.status == Constant.TASK_COMPLETED;
        GrayLook.Set(slot.Gray, ready);
        slot.Button.Interactable = ready;
        slot.Caption.Color = ready ? Color.White : new Color(0.85f, 0.85f, 0.85f, 1f);
    }

    /// <summary>
    /// Looks for one free item of the wanted chain and level, skipping empty cells and generators.
    /// Each need is checked by itself, so two equal needs both get a tick from a single item; the
    /// deliver button goes by CellsFor instead.
    /// </summary>
    private static bool HasOnBoard(Game game, OrderNeed need)
    {
        for (var c = 0; c < Board.CellCount; c++)
        {
            if (game.Board[c] is { IsFree: true, Generator: false } item && item.Chain == need.chain && item.Level == need.level)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The parts of one card, together with the state it was last drawn from.
    /// </summary>
    private sealed class Slot
    {
        public Image Card = null!;
        public Image[] Needs = null!;
        public Image[] Ticks = null!;
        public Image Diamond = null!;
        public Button Button = null!;
        public UIGrayGroup Gray = null!;
        public RichText Coins = null!;
        public RichText Exp = null!;
        public RichText Diamonds = null!;
        public RichText Caption = null!;
        /// <summary>
        /// Null before the first draw and after SetFlying, which makes the next Refresh draw the
        /// card whatever the other values are.
        /// </summary>
        public Order? Shown;
        public int Status = -1;
        public int Board = -1;
        public bool Flying;
    }
}
