/*
 * Builds the widgets once in the constructor, then keeps them in step with the game by polling.
 * Refresh gathers the displayed values into one tuple, compares it with the copy in shown and
 * touches just the widgets whose value differs. A rise in level, coins or diamonds also sends the
 * matching icon through Jump. Nothing here listens for changes, so the countdown moves only as
 * often as Refresh is called.
 */
using Engine;
using Engine.UI;
using MergeGame.Rules;

namespace MergeGame.Screens;

/// <summary>Level with its experience bar, power with the countdown to the next point, coins and diamonds.</summary>
public sealed class TopBar
{
    private static readonly Color Pill = new(0.1f, 0.22f, 0.18f, 0.55f);
    private static readonly Color Light = new(1f, 0.98f, 0.9f, 1f);

    private readonly GameContext context;
    private readonly RichText level;
    private readonly RichText power;
    private readonly RichText countdown;
    private readonly RichText coins;
    private readonly RichText diamonds;
    private readonly Image expFill;
    private readonly Image levelStar;
    private readonly Image coinIcon;
    private readonly Image diamondIcon;
    /// <summary>
    /// The -1 entries differ from real values of zero or more, so the first Refresh fills each
    /// label; the negative level also marks that nothing is drawn yet.
    /// </summary>
    private (int Level, int Exp, int Power, int Next, int Coins, int Diamonds) shown = (-1, -1, -1, -1, -1, -1);

    /// <summary>
    /// The x offsets are fixed and must be moved together: the coin pill ends at 78 + 90 = 168 and
    /// the diamond pill starts at 262 - 80 = 182.
    /// </summary>
    public TopBar(GameContext context, Transform images, Transform labels, float y)
    {
        this.context = context;
        var art = context.Art;
        levelStar = Ui.Image(images, "Level", art["exp"], new Vector2(104, 104), new Vector2(-295, y), Color.White);
        Ui.Image(images, "Exp back", art["cell"], new Vector2(132, 20), new Vector2(-295, y - 64), Pill);
        expFill = Ui.Image(images, "Exp", art["white"], new Vector2(124, 12), new Vector2(-295, y - 64), new Color(0.62f, 0.9f, 0.4f, 1f));
        // Set after Ui.Image, which picks sliced or simple from the sprite's border; FillAmount
        // shows only on a filled image.
        expFill.ImageType = Image.Type.Filled;
        expFill.Method = Image.FillMethod.Horizontal;
        level = Ui.Label(labels, "Level", new Vector2(100, 60), new Vector2(-295, y - 4), 36, Color.White);

        Ui.Image(images, "Power pill", art["pill"], new Vector2(196, 72), new Vector2(-118, y), Pill);
        Ui.Image(images, "Power icon", art["power"], new Vector2(72, 72), new Vector2(-196, y), Color.White);
        power = Ui.Label(labels, "Power", new Vector2(120, 60), new Vector2(-92, y), 36, Light);
        countdown = Ui.Label(labels, "Countdown", new Vector2(150, 36), new Vector2(-110, y - 56), 24, Light);

        Ui.Image(images, "Coin pill", art["pill"], new Vector2(180, 72), new Vector2(78, y), Pill);
        coinIcon = Ui.Image(images, "Coin icon", art["coin"], new Vector2(64, 64), new Vector2(6, y), Color.White);
        coins = Ui.Label(labels, "Coins", new Vector2(120, 60), new Vector2(98, y), 36, Light);

        Ui.Image(images, "Diamond pill", art["pill"], new Vector2(160, 72), new Vector2(262, y), Pill);
        diamondIcon = Ui.Image(images, "Diamond icon", art["diamond"], new Vector2(60, 60), new Vector2(200, y), Color.White);
        diamonds = Ui.Label(labels, "Diamonds", new Vector2(100, 60), new Vector2(280, y), 36, Light);
    }

    /// <summary>
    /// Enlarges the icon at once, then eases it back to normal size; OutBack runs slightly past the
    /// target, so the icon dips below full size before settling.
    /// </summary>
    private static void Jump(Image icon, float scale)
    {
        icon.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var tween = DuzeRuv.DERIZed.UITweenScale.Begin(icon.SceneObject, 0.35f, Vector3.One)!;
        tween.from = new Vector3(scale, scale, 1f);
        tween.easeType = DuzeRuv.TweenerEase.EaseType.OutBack;
    }

    /// <summary>Redraws what changed; a steady frame sets nothing.</summary>
    public void Refresh()
    {
        var game = context.Game;
        var now = game.Clock.NowSeconds;
        var next = game.Power.SecondsToNext(now);
        (int Level, int Exp, int Power, int Next, int Coins, int Diamonds) state = (game.Level, game.Exp, game.Power.Current, next, game.Coins, game.Diamonds);
        // The countdown is part of the tuple, so a new second gets past this test even when
        // nothing else moved.
        if (state == shown)
        {
            return;
        }

        // A gain (not the first draw) makes its icon jump, so the player sees where the reward went.
        var first = shown.Level < 0;
        // Without the first-draw test, going from -1 to the loaded values would count as a gain.
        // Spending sets off no jump: coins from 100 to 120 jump, from 120 to 90 just change the
        // text.
        if (!first && state.Level > shown.Level)
        {
            Jump(levelStar, 1.45f);
        }

        if (!first && state.Coins > shown.Coins)
        {
            Jump(coinIcon, 1.3f);
        }

        if (!first && state.Diamonds > shown.Diamonds)
        {
            Jump(diamondIcon, 1.3f);
        }

        // The level also sets the bar's divisor, so a level change redraws the bar even if the
        // experience is equal.
        if (state.Level != shown.Level || state.Exp != shown.Exp)
        {
            level.Content = Numbers.Text(game.Level);
            // The cast avoids integer division: 30 of 120 gives 0.25, not 0. The clamp holds the
            // bar full when experience exceeds the need.
            expFill.FillAmount = Math.Clamp(game.Exp / (float)Levels.ExpToNext(game.Level), 0f, 1f);
        }

        if (state.Power != shown.Power)
        {
            power.Content = Numbers.Text(game.Power.Current);
        }

        if (state.Next != shown.Next)
        {
            countdown.Content = next == 0 ? "" : Numbers.Countdown(next);
        }

        if (state.Coins != shown.Coins)
        {
            coins.Content = Numbers.Text(game.Coins);
        }

        if (state.Diamonds != shown.Diamonds)
        {
            diamonds.Content = Numbers.Text(game.Diamonds);
        }

        // Stored last, because the comparisons above need the previous values.
        shown = state;
    }
}
