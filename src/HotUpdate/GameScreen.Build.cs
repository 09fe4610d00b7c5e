using System.Globalization;
using System.Runtime.ExceptionServices;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using Language;
using MergeGame.Art;
using MergeGame.Rules;
using MergeGame.Screens;
using MergeGame.Sync;
using MyGame;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component's resources end with its destroy hook, which disposes the sync.")]
public sealed partial class GameScreen
{
    /// <summary>Field 0 of the SDK's payment callback.</summary>
    public const string PayCallback = "nativeCallBackSdkPay";

    /// <summary>Languages the settings offer, in the drop-down's order.</summary>
    public static readonly string[] Languages = { "en", "ru_RU", "zh-CN" };

    /// <summary>Seconds between two moves of the bot: a calm player's pace.</summary>
    public const float AutoPlayPace = 0.9f;

    private GameContext? context;
    private TopBar? topBar;
    private OrdersStrip? orders;
    private BoardView? board;
    private MessageLine? message;
    private ShopPanel? shop;
    private SettingsPanel? settings;
    private GameSync? sync;
    private RichText? shopLabel;
    private RichText? settingsLabel;
    private RichText? autoLabel;
    private List<ShopOffer> offers = new();
    private double nextAutoMove;
    private RectTransform? images;
    private RectTransform? labels;

    /// <summary>Moves the bot still has to play (from the app's --autoplay option).</summary>
    public int AutoPlayLeft { get; set; }

    public BoardView? Board => board;

    public GameArt? Art => context?.Art;

    public ShopPanel? Shop => shop;

    public SettingsPanel? Settings => settings;

    public GameSync? Sync => sync;

    public string Message => message?.Text ?? "";

    /// <summary>True once the whole screen stands and has taken over from the loading screen.</summary>
    public bool Built { get; private set; }

    /// <summary>
    /// The build's work on worker threads (the game's data and the stored game read, the atlas's pixels read or
    /// painted, the game's code compiled); null until the build starts it. The frames after it put the screen
    /// together, one part per frame.
    /// </summary>
    public Task? Preparation { get; private set; }

    private System.Collections.IEnumerator Build()
    {
        // The package and the store belong to the main thread: the data files are read on workers, the stored game's
        // values are looked up here in an instant, and reading both and the atlas goes to a worker.
        IReadOnlyDictionary<string, string?> files = new Dictionary<string, string?>();
        yield return PackageContent.Fetch(read => files = read);
        var stored = LocalSave.Fetch();
        var artFolder = ArtFolder;
        var work = Task.Run(() => Prepare(files, stored, artFolder));

        // The parts wait for the code too: compiled ahead, each runs in a few milliseconds instead of tens.
        var ready = Preparation = Task.WhenAll(work, CodeWarmUp.Current);
        yield return new WaitUntil(() => ready.IsCompleted);
        if (work.Exception is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure.InnerException ?? failure);
        }

        foreach (var part in Parts(work.Result))
        {
            part();
            yield return null;
        }

        Reveal();
    }

    private static string ArtFolder => Path.Combine(AppFacts.PersistentDataPath, "cache", "art");

    private static async Task<Prepared> Prepare(IReadOnlyDictionary<string, string?> files, IReadOnlyDictionary<string, string> stored, string artFolder)
    {
        var content = GameContent.Load(name => files[name]);
        // The font's lookups (fontconfig runs on a first launch) go alongside the atlas's painting.
        var font = Task.Run(() => GameFont.Prefetch(content.Texts.AllText("zh-CN")));
        var prepared = new Prepared(content, LocalSave.Parse(stored), GameArt.Pixels(content.Catalog, artFolder));
        LocalSave.Prepare();
        await font.ConfigureAwait(false);
        return prepared;
    }

    // The screen's parts in the order they are built, each small enough for a frame of its own.
    private Action[] Parts(Prepared prepared)
    {
        Game? game = null;
        GameArt? art = null;
        return
        [
            () => game = StartGame(prepared),
            () =>
            {
                art = GameArt.FromPixels(prepared.Content.Catalog, prepared.Pixels.Span, ArtFolder);
                // The atlas holds its own copy; these parts' closures outlive the build (the orders' delivery keeps them).
                prepared.Pixels = default;
            },
            () => BuildGround(game!, art!, prepared.Content.Texts),
            () => GameFont.Get(),
            () => topBar = new TopBar(context!, images!, labels!, 715),
            () => orders = new OrdersStrip(context!, images!, labels!, 540, slot => Deliver(slot)),
            () => board = new BoardView(context!, images!, new Vector2(0, -15)),
            BuildButtons,
            () => shop = new ShopPanel(context!, Transform, offers, Buy),
            BuildSettings,
            () => StartPlaying(prepared.Content.Texts),
            () => LocalSave.Write(context!.Game.ToSave()),
        ];
    }

    // The game itself: its texts in the player's language, and the stored game or a new one.
    private Game StartGame(Prepared prepared)
    {
        var (content, stored) = (prepared.Content, prepared.Stored);
        GameFont.Extra = content.Texts.AllText("zh-CN");
        var language = LanguageSource.GetCurrentLanguage();
        content.Texts.Language = Array.IndexOf(Languages, language) >= 0 ? language : GameTexts.English;
        var serverTime = AppInfo.Instance.ts > 0 ? AppInfo.Instance.ts : stored?.player.savedAt ?? 0;
        var clock = new EngineGameClock(serverTime);
        var game = stored is not null ? Game.FromSave(stored, content.Catalog, clock) : Game.NewGame(content.Catalog, clock, unchecked((int)(serverTime ^ (serverTime >> 32))));
        Log.Info("Game: " + (stored is null ? "new game" : "stored game") + " with " + game.Board.Count + " items, level " + game.Level + ", chains " + string.Join(",", content.Catalog.Chains.Select(c => c.id)));
        offers = ShopOffer.Standard(content.Catalog);
        return game;
    }

    // The layers and the background, the first picture from the atlas.
    private void BuildGround(Game game, GameArt art, GameTexts texts)
    {
        var root = Transform;
        images = Ui.Node("Images", root, Vector2.Zero, Vector2.Zero, stretch: true);
        labels = Ui.Node("Labels", root, Vector2.Zero, Vector2.Zero, stretch: true);
        var fly = Ui.Node("Fly", root, Vector2.Zero, Vector2.Zero, stretch: true);
        context = new GameContext(game, art, texts, fly);

        var background = Ui.Image(images, "Background", art["white"], Vector2.Zero, Vector2.Zero, Color.White);
        Stretch(background.RectTransform);
        var gradient = background.SceneObject.AddComponent<UIGradient>()!;
        gradient.TopColor = new Color32(92, 170, 140, 255);
        gradient.BottomColor = new Color32(30, 84, 74, 255);
    }

    private void BuildButtons()
    {
        var art = context!.Art;
        message = new MessageLine(labels!, new Vector2(0, -505));
        context.Say = message.Say;
        context.OrderSlot = orders!.SlotPoint;

        var shopButton = Ui.Button(images!, "Shop button", art, new Vector2(280, 100), new Vector2(-170, -610), new Color(0.98f, 0.6f, 0.25f, 1f), () => shop!.Open());
        Ui.Image(shopButton.Transform, "Icon", art["bag"], new Vector2(70, 70), new Vector2(-92, 2), Color.White);
        var settingsButton = Ui.Button(images!, "Settings button", art, new Vector2(280, 100), new Vector2(170, -610), new Color(0.45f, 0.6f, 0.9f, 1f), () => settings!.Open());
        Ui.Image(settingsButton.Transform, "Icon", art["gear"], new Vector2(70, 70), new Vector2(-92, 2), Color.White);
        shopLabel = Ui.Label(labels!, "Shop", new Vector2(190, 60), new Vector2(-140, -610), 34, Color.White);
        settingsLabel = Ui.Label(labels!, "Settings", new Vector2(190, 60), new Vector2(200, -610), 30, Color.White);
        title = Ui.Label(labels!, "Title", new Vector2(640, 50), new Vector2(0, -720), 30, new Color(1f, 1f, 1f, 0.75f));
        autoLabel = Ui.Label(labels!, "Autoplay", new Vector2(640, 40), new Vector2(0, -762), 22, new Color(1f, 1f, 1f, 0.65f));
    }

    private void BuildSettings()
    {
        settings = new SettingsPanel(this, context!, Transform, ChangeLanguage);
        user = settings.User;
        status = settings.Status;
        restart = settings.RestartButton;
        restart.OnClick.AddListener(Restart);
    }

    // The sync, the game's change hook and the first texts and pictures of the game as it stands.
    private void StartPlaying(GameTexts texts)
    {
        sync = new GameSync(() => context!.Game, AdoptServerGame);
        sync.Saved += _ =>
        {
            if (settings!.IsOpen)
            {
                settings.Relabel();
            }
        };
        context!.Game.Changed += OnGameChanged;
        AutoPlayLeft = AutoPlayFromEnvironment();
        Relabel();
        Redraw();
        message!.Say(texts.Get("welcome"));
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Moves for the bot from the environment the app sets for --autoplay, 0 without it.</summary>
    public static int AutoPlayFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable("CLIENTSHELL_AUTOPLAY"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;

    private void OnGameChanged()
    {
        var game = context!.Game;
        LocalSave.Write(game.ToSave());
        sync?.Changed();
        Redraw();
    }

    private void Redraw()
    {
        board!.Refresh();
        orders!.Refresh();
        topBar!.Refresh();
        shop!.Refresh();
    }

    private void Relabel()
    {
        var texts = context!.Texts;
        shopLabel!.Content = texts.Get("shop");
        settingsLabel!.Content = texts.Get("settings");
        title!.Content = texts.Get("title") + " · " + HotBuild.Stamp;
        autoLabel!.Content = AutoPlayLeft > 0 ? texts.Format("autoplay", AutoPlayLeft) : "";
        orders!.Relabel();
        shop!.Relabel();
        settings!.Relabel();
    }

    private void ChangeLanguage(string language)
    {
        LanguageSource.SetCurrentLanguage(language);
        context!.Texts.Language = language;
        Log.Info("Game: language " + language);
        Relabel();
    }

    /// <summary>Delivers order <paramref name="slot"/>: its items fly to the card, then the reward and the next order appear.</summary>
    public bool Deliver(int slot)
    {
        if (board!.Busy || context!.Game.Deliver(slot) is not { } delivery)
        {
            return false;
        }

        delivery.Order.status = Constant.TASK_FLY;
        orders!.SetFlying(slot, true);
        var texts = context.Texts;
        board.FlyToOrder(delivery, slot, () =>
        {
            delivery.Order.status = Constant.TASK_FINISH;
            orders.SetFlying(slot, false);
            context.Say(delivery.LevelsGained > 0 ? texts.Format("level_up", context.Game.Level) : texts.Format("order_done", delivery.Order.coins));
        });
        return true;
    }

    private void Buy(ShopOffer offer)
    {
        var result = context!.Game.Buy(offer);
        var texts = context.Texts;
        if (result.StartsWith("payment:", StringComparison.Ordinal))
        {
            var order = result["payment:".Length..];
            Log.Info("Game: payment " + order + " sent to the store");
            context.Say(texts.Get("paying"));
            PlatformAPI.OsPyyy(order);
            return;
        }

        context.Say(result switch
        {
            "" => texts.Format("bought", ShopPanel.Title(texts, offer)),
            "locked" => texts.Format("locked", offer.UnlockLevel),
            _ => texts.Get(result),
        });
    }

    private void OnPayment(string[] fields)
    {
        if (context is null || fields.Length < 3)
        {
            return;
        }

        var order = fields[2];
        if (!context.Game.PendingPayments.Contains(order))
        {
            // A repeated or foreign callback: the store has told us about this order already, or never.
            Log.Warning("Game: payment callback for an order that is not waiting: " + order);
            return;
        }

        var offer = offers.FirstOrDefault(o => o.Id == order.Split(':')[0]);
        var paid = context.Game.CompletePayment(order, fields[1] == "0", offers);
        Log.Info("Game: payment " + order + (paid ? " received" : " not granted (result " + fields[1] + ")"));
        context.Say(paid && offer is not null ? context.Texts.Format("paid", ShopPanel.Title(context.Texts, offer)) : context.Texts.Get("payment_failed"));
    }

    /// <summary>The server had a newer game: play that one from now on.</summary>
    private void AdoptServerGame(GameSave save)
    {
        var current = context!.Game;
        current.Changed -= OnGameChanged;
        var game = Game.FromSave(save, current.Catalog, current.Clock);
        context.Game = game;
        game.Changed += OnGameChanged;
        LocalSave.Write(game.ToSave());
        Log.Info("Game: took the server's newer game, " + game.Board.Count + " items, level " + game.Level);
        Redraw();
    }

    private void AutoPlay()
    {
        if (AutoPlayLeft <= 0 || board!.Busy || Clock.UnscaledTimeAsDouble < nextAutoMove)
        {
            return;
        }

        nextAutoMove = Clock.UnscaledTimeAsDouble + AutoPlayPace;
        var move = AutoPlayer.Next(context!.Game);
        switch (move.Kind)
        {
            case AutoPlayer.Kind.Deliver:
                Deliver(move.A);
                break;
            case AutoPlayer.Kind.Merge:
            case AutoPlayer.Kind.Move:
                board.AutoDrag(move.A, move.B, AutoPlayPace / 2f);
                break;
            case AutoPlayer.Kind.Spawn:
                board.Tap(move.A);
                break;
            default:
                Log.Info("Game: the bot has no move left");
                AutoPlayLeft = 0;
                break;
        }

        if (move.Kind != AutoPlayer.Kind.None)
        {
            AutoPlayLeft--;
            autoLabel!.Content = AutoPlayLeft > 0 ? context.Texts.Format("autoplay", AutoPlayLeft) : "";
            if (AutoPlayLeft == 0)
            {
                Log.Info("Game: the bot played its moves");
            }
        }
    }

    private sealed class Prepared(GameContent content, GameSave? stored, ReadOnlyMemory<byte> pixels)
    {
        public GameContent Content { get; } = content;

        public GameSave? Stored { get; } = stored;

        public ReadOnlyMemory<byte> Pixels { get; set; } = pixels;
    }
}
