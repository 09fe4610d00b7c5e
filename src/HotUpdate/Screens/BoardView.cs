using DuzeRuv;
using DuzeRuv.DERIZed;
using static DuzeRuv.TweenerEase;
using Engine;
using Engine.UI;
using MergeGame.Rules;
using MyGame;

namespace MergeGame.Screens;

/// <summary>
/// The board on screen: a cell, an item and a seal picture per cell, a selection ring, and the dragged item
/// drawn above everything. Drops go to the rules; the outcome is played back with the kit's tweens, and the
/// items taking part stay animation-locked until their tween ends.
/// </summary>
public sealed class BoardView
{
    public const float Cell = 100f;
    public const float MoveTime = 0.12f;
    public const float ReturnTime = 0.25f;
    public const float PopTime = 0.28f;

    private static readonly Color CellLight = new(0.96f, 0.93f, 0.82f, 1f);
    private static readonly Color CellDark = new(0.9f, 0.85f, 0.7f, 1f);
    private static readonly Color SealedTint = new(0.72f, 0.72f, 0.78f, 1f);

    private readonly GameContext context;
    private readonly Image[] items = new Image[Board.CellCount];
    private readonly Image[] seals = new Image[Board.CellCount];
    private readonly bool[] hidden = new bool[Board.CellCount];
    private readonly Image ring;
    private readonly Image ghost;
    private readonly Vector2 offset;
    private int dragFrom = -1;
    private int animations;

    public BoardView(GameContext context, Transform layer, Vector2 position)
    {
        this.context = context;
        offset = position;
        var art = context.Art;
        var frame = Ui.Image(layer, "Board", art["panel"], new Vector2(Constant.BOARD_WIDHT + 16, Constant.BOARD_HEIGHT + 16), position, new Color(0.42f, 0.62f, 0.38f, 1f), raycast: true);
        Rect = frame.RectTransform;
        frame.SceneObject.AddComponent<BoardInput>()!.view = this;
        var cells = Ui.Node("Cells", Rect, Vector2.Zero, Vector2.Zero, stretch: true);
        var itemLayer = Ui.Node("Items", Rect, Vector2.Zero, Vector2.Zero, stretch: true);
        var sealLayer = Ui.Node("Seals", Rect, Vector2.Zero, Vector2.Zero, stretch: true);
        for (var cell = 0; cell < Board.CellCount; cell++)
        {
            var at = CellCenter(cell);
            var light = (Board.Row(cell) + Board.Col(cell)) % 2 == 0;
            Ui.Image(cells, "Cell " + cell, art["cell"], new Vector2(Cell - 6, Cell - 6), at, light ? CellLight : CellDark);
            items[cell] = Ui.Image(itemLayer, "Item " + cell, art["white"], new Vector2(Cell - 8, Cell - 8), at, Color.White);
            items[cell].PreserveAspect = true;
            seals[cell] = Ui.Image(sealLayer, "Seal " + cell, art["seal"], new Vector2(Cell - 6, Cell - 6), at, Color.White);
        }

        ring = Ui.Image(sealLayer, "Selected", art["ring"], new Vector2(Cell, Cell), Vector2.Zero, Color.White);
        ghost = Ui.Image(context.FlyLayer, "Dragged", art["white"], new Vector2(Cell - 8, Cell - 8), Vector2.Zero, Color.White);
        ghost.SceneObject.SetActive(false);
        ring.SceneObject.SetActive(false);
    }

    public RectTransform Rect { get; }

    /// <summary>The selected cell, or -1.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>True while a drag or an animation is running; the bot and deliveries wait for it.</summary>
    public bool Busy => dragFrom >= 0 || animations > 0;

    /// <summary>
    /// True while the pointer (or the bot) holds an item. Taps and new drags wait only for this: tapping a
    /// generator again while its last item is still flying is how the game is played.
    /// </summary>
    private bool Holding => dragFrom >= 0;

    private Game Game => context.Game;

    /// <summary>The cell under a point in the board's own space, or -1 off the board.</summary>
    public static int CellAt(Vector2 local)
    {
        var col = (int)MathF.Floor((local.x + (Constant.BOARD_WIDHT / 2f)) / Cell);
        var row = (int)MathF.Floor(((Constant.BOARD_HEIGHT / 2f) - local.y) / Cell);
        return row is >= 0 and < Board.Rows && col is >= 0 and < Board.Cols ? Board.Cell(row, col) : -1;
    }

    public static Vector2 CellCenter(int cell) =>
        new((-Constant.BOARD_WIDHT / 2f) + ((Board.Col(cell) + 0.5f) * Cell), (Constant.BOARD_HEIGHT / 2f) - ((Board.Row(cell) + 0.5f) * Cell));

    /// <summary>The centre of <paramref name="cell"/> in the fly layer.</summary>
    public Vector2 FlyPoint(int cell) => CellCenter(cell) + offset;

    public void Refresh()
    {
        for (var cell = 0; cell < Board.CellCount; cell++)
        {
            var item = Game.Board[cell];
            var image = items[cell];
            var shown = item is not null && !hidden[cell];
            if (image.SceneObject.ActiveSelf != shown)
            {
                image.SceneObject.SetActive(shown);
            }

            var sealedItem = shown && item!.State == Constant.ItemState.Sealed;
            if (seals[cell].SceneObject.ActiveSelf != sealedItem)
            {
                seals[cell].SceneObject.SetActive(sealedItem);
            }

            if (shown)
            {
                var sprite = context.Art.For(item!);
                if (!ReferenceEquals(image.Sprite, sprite))
                {
                    image.Sprite = sprite;
                }

                var tint = sealedItem ? SealedTint : Color.White;
                if (image.Color != tint)
                {
                    image.Color = tint;
                }
            }
        }

        if (Selected >= 0 && Game.Board[Selected] is null)
        {
            Select(-1);
        }
    }

    /// <summary>A tap: a generator spawns, anything else is selected and named on the message line.</summary>
    public void Tap(int cell)
    {
        if (cell < 0 || Holding || Game.Board[cell] is not { } item)
        {
            Select(-1);
            return;
        }

        if (item.Generator && item.IsFree)
        {
            Spawn(cell);
            return;
        }

        Select(cell);
        var texts = context.Texts;
        var name = texts.ItemName(item);
        context.Say(item.State == Constant.ItemState.Sealed ? texts.Get("sealed")
            : !Game.Catalog.CanMerge(item) ? texts.Format("max_level", name)
            : texts.Format("item_info", name, item.Level));
    }

    /// <summary>Taps the generator in <paramref name="cell"/>: the new item pops out of it into its cell.</summary>
    public void Spawn(int cell)
    {
        var item = Game.Board[cell]!;
        var (target, reason) = Game.TapGenerator(cell);
        if (target < 0)
        {
            context.Say(context.Texts.Get(reason));
            Pulse(items[cell].SceneObject, 1.15f);
            return;
        }

        Select(cell);
        context.Say(context.Texts.Format("tap_generator", context.Texts.ItemName(item), context.Texts.ItemName(Game.Board[target]!)));
        Fly(Game.Board[target]!, FlyPoint(cell), target, MoveTime * 2f, pop: true);
    }

    public void BeginDrag(int cell, Vector2 local)
    {
        if (Holding || cell < 0 || Game.Board[cell] is not { IsFree: true } item || item.State == Constant.ItemState.AniLock)
        {
            return;
        }

        dragFrom = cell;
        item.State = Constant.ItemState.Dragging;
        Select(-1);
        hidden[cell] = true;
        ghost.Sprite = items[cell].Sprite;
        ghost.SceneObject.SetActive(true);
        ghost.RectTransform.AnchoredPosition = local + offset;
        ghost.Transform.LocalScale = new Vector3(1.18f, 1.18f, 1f);
        Refresh();
    }

    public void DragTo(Vector2 local)
    {
        if (dragFrom >= 0)
        {
            ghost.RectTransform.AnchoredPosition = local + offset;
        }
    }

    public void EndDrag(Vector2 local)
    {
        if (dragFrom < 0)
        {
            return;
        }

        var from = dragFrom;
        dragFrom = -1;
        if (Game.Board[from] is { State: Constant.ItemState.Dragging } dragged)
        {
            dragged.State = Constant.ItemState.Normal;
        }

        Drop(from, CellAt(local));
    }

    /// <summary>The outcome of a drop, played back: glide into the target and pop, or glide home.</summary>
    public DropResult Drop(int from, int to)
    {
        var result = Game.Drop(from, to);
        ghost.SceneObject.SetActive(false);
        ghost.Transform.LocalScale = Vector3.One;
        var start = ghost.RectTransform.AnchoredPosition;
        switch (result.Kind)
        {
            case DropKind.Merge:
                hidden[from] = false;
                Fly(Game.Board[to]!, start, to, MoveTime, pop: true);
                foreach (var freed in result.Unsealed)
                {
                    Pulse(items[freed].SceneObject, 1.25f);
                }

                break;
            case DropKind.Move:
                hidden[from] = false;
                Fly(Game.Board[to]!, start, to, MoveTime, pop: false);
                break;
            default:
                hidden[from] = false;
                if (Game.Board[from] is { } back)
                {
                    Fly(back, start, from, ReturnTime, pop: false);
                }

                if (result.Reason == "max_level" && Game.Board[from] is { } top)
                {
                    context.Say(context.Texts.Format("max_level", context.Texts.ItemName(top)));
                }

                break;
        }

        Refresh();
        return result;
    }

    /// <summary>The bot's drag: the item glides from its cell to the target at a hand's pace, then drops.</summary>
    public void AutoDrag(int from, int to, float seconds)
    {
        BeginDrag(from, CellCenter(from));
        if (dragFrom != from)
        {
            return;
        }

        var target = FlyPoint(to);
        var tween = UITweenPosition.Begin(ghost.SceneObject, seconds, new Vector3(target.x, target.y, 0f))!;
        tween.easeType = EaseType.InOutQuad;
        animations++;
        context.Timeline.After(seconds, () =>
        {
            animations--;
            EndDrag(CellCenter(to));
        });
    }

    /// <summary>
    /// Shows <paramref name="item"/> travelling from <paramref name="start"/> (fly layer) into <paramref name="cell"/>;
    /// the item is animation-locked and its cell picture hidden until it lands.
    /// </summary>
    private void Fly(Item item, Vector2 start, int cell, float seconds, bool pop)
    {
        var flyer = Ui.Image(context.FlyLayer, "Flying", context.Art.For(item), new Vector2(Cell - 8, Cell - 8), start, Color.White);
        var target = FlyPoint(cell);
        var move = UITweenPosition.Begin(flyer.SceneObject, seconds, new Vector3(target.x, target.y, 0f))!;
        move.easeType = EaseType.OutQuad;
        item.State = Constant.ItemState.AniLock;
        hidden[cell] = true;
        animations++;
        Refresh();
        context.Timeline.After(seconds, () =>
        {
            EngineObject.Destroy(flyer.SceneObject);
            animations--;
            if (ReferenceEquals(Game.Board[cell], item))
            {
                item.State = Constant.ItemState.Normal;
                hidden[cell] = false;
                Refresh();
                if (pop)
                {
                    Pulse(items[cell].SceneObject, 0.55f);
                }
            }
            else
            {
                hidden[cell] = false;
                Refresh();
            }
        });
    }

    /// <summary>A quick scale from <paramref name="from"/> back to normal with an overshoot: the "pop" of new and freed items.</summary>
    private static void Pulse(SceneObject obj, float from)
    {
        obj.Transform.LocalScale = new Vector3(from, from, 1f);
        var tween = UITweenScale.Begin(obj, PopTime, Vector3.One)!;
        tween.from = new Vector3(from, from, 1f);
        tween.easeType = EaseType.OutBack;
    }

    /// <summary>Flies the items of a delivery from their cells to order slot <paramref name="slot"/>, shrinking as they go.</summary>
    public void FlyToOrder(Delivery delivery, int slot, Action landed)
    {
        var target = context.OrderSlot(slot);
        for (var i = 0; i < delivery.Cells.Count; i++)
        {
            var flyer = Ui.Image(context.FlyLayer, "To order", context.Art.For(delivery.Items[i]), new Vector2(Cell - 8, Cell - 8), FlyPoint(delivery.Cells[i]), Color.White);
            var move = UITweenPosition.Begin(flyer.SceneObject, 0.45f, new Vector3(target.x, target.y, 0f))!;
            move.easeType = EaseType.InOutCubic;
            move.delay = i * 0.08f;
            var shrink = UITweenScale.Begin(flyer.SceneObject, 0.45f, new Vector3(0.5f, 0.5f, 1f))!;
            shrink.delay = i * 0.08f;
            var obj = flyer.SceneObject;
            context.Timeline.After(0.5f + (i * 0.08f), () => EngineObject.Destroy(obj));
        }

        animations++;
        context.Timeline.After(0.5f + (delivery.Cells.Count * 0.08f), () =>
        {
            animations--;
            landed();
        });
        Refresh();
    }

    private void Select(int cell)
    {
        if (Selected >= 0 && Game.Board[Selected] is { State: Constant.ItemState.Selected } before)
        {
            before.State = Constant.ItemState.Normal;
        }

        Selected = cell;
        var show = cell >= 0;
        if (show && Game.Board[cell] is { State: Constant.ItemState.Normal } now)
        {
            now.State = Constant.ItemState.Selected;
        }

        if (ring.SceneObject.ActiveSelf != show)
        {
            ring.SceneObject.SetActive(show);
        }

        if (show)
        {
            ring.RectTransform.AnchoredPosition = CellCenter(cell);
        }
    }
}
