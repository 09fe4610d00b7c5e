/*
 * Builds the settings card once inside a hidden Overlay and fills its texts in Relabel, which Open
 * calls each time and which must also run when the language changes while the panel is open. The
 * drop-down does not switch the language itself: it passes the chosen code to changeLanguage. The
 * restart button is built with an empty action and exposed as a property, like the user and status
 * labels.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace MergeGame.Screens;

/// <summary>Settings: the language drop-down (every text of the game follows it), the player and version, the server sync state and a restart of the launch.</summary>
public sealed class SettingsPanel
{
    private static readonly Color Ink = new(0.3f, 0.2f, 0.12f, 1f);
    private readonly GameScreen screen;
    private readonly GameContext context;
    private readonly Overlay overlay;
    private readonly RichText languageLabel;
    private readonly RichText version;
    private readonly RichText restartLabel;
    private readonly RichText closeLabel;

    public SettingsPanel(GameScreen screen, GameContext context, Transform parent, Action<string> changeLanguage)
    {
        this.screen = screen;
        this.context = context;
        var art = context.Art;
        overlay = new Overlay(parent, "Settings", art, new Vector2(620, 860), new Vector2(0, 60));
        var card = overlay.Card;
        languageLabel = Ui.Label(card, "Language label", new Vector2(520, 50), new Vector2(0, 270), 32, Ink);
        Avatar(card, new Vector2(-190, -20));
        User = Ui.Label(card, "User", new Vector2(360, 50), new Vector2(40, -20), 30, Ink);
        version = Ui.Label(card, "Version", new Vector2(520, 44), new Vector2(0, -75), 26, Ink);
        Status = Ui.Label(card, "Status", new Vector2(520, 44), new Vector2(0, -125), 26, Ink);
        RestartButton = Ui.Button(card, "Restart", art, new Vector2(260, 84), new Vector2(0, -230), new Color(0.9f, 0.45f, 0.35f, 1f), () => { });
        restartLabel = Ui.Label(card, "Restart label", new Vector2(240, 60), new Vector2(0, -230), 30, Color.White);
        closeLabel = overlay.CloseButton(art, new Vector2(0, -340), Close);
        // The list of options reaches from y 153 down to -75 on the card, over the avatar and the
        // player line, so the drop-down is created after them as the card's last child.
        DropDown = BuildDropDown(card, new Vector2(0, 195), changeLanguage);
    }

    public RichText User { get; }

    public RichText Status { get; }

    public Button RestartButton { get; }

    public GDropDown DropDown { get; }

    public bool IsOpen => overlay.IsOpen;

    public void Open()
    {
        // The sync state, the player's id and the best item may have changed while the panel was
        // closed, so they are read again before it shows.
        Relabel();
        overlay.Open();
    }

    public void Close()
    {
        // Turns the drop-down's toggle off before hiding, so the panel does not come back with it
        // still on. The pattern also covers a drop-down without a toggle.
        if (DropDown.CaptionToggle is { IsOn: true } toggle)
        {
            toggle.IsOn = false;
        }

        overlay.Close();
    }

    public void Relabel()
    {
        var texts = context.Texts;
        overlay.Title.Content = texts.Get("settings");
        languageLabel.Content = texts.Get("language");
        var id = MyGame.AppInfo.Instance.userId;
        // An id of 0 counts as not known yet and shows an ellipsis in place of the number.
        User.Content = id == 0 ? texts.Format("player", "…") : texts.Format("player", Numbers.Text(id));
        version.Content = texts.Format("version", HotBuild.Stamp);
        // The cases are tested in order: no sync object gives an empty line, and offline wins over
        // the rest. "synced" needs a revision above 0 and nothing unsaved, so revision 5 with
        // Dirty set shows "waiting", as revision 0 does.
        Status.Content = screen.Sync is not { } sync ? ""
            : texts.Get(sync.Offline ? "offline" : sync.Revision > 0 && !sync.Dirty ? "synced" : "waiting");
        restartLabel.Content = texts.Get("restart");
        if (best is not null)
        {
            var game = context.Game;
            // Picks the highest-level item on the board. The pattern drops empty cells as well as
            // generators, which is why i is not null in the sort; the sort is stable, so among
            // equal levels the lowest cell wins. A board without such items falls back to the exp
            // picture.
            var top = Enumerable.Range(0, MergeGame.Rules.Board.CellCount).Select(c => game.Board[c]).Where(i => i is { Generator: false })
                .OrderByDescending(i => i!.Level).FirstOrDefault();
            best.Sprite = top is null ? context.Art["exp"] : context.Art.For(top);
        }
        closeLabel.Content = texts.Get("close");
    }

    /// <summary>The player's picture: a round badge (the kit's rounded image clips the square to a circle) with the best item on it.</summary>
    private void Avatar(Transform parent, Vector2 position)
    {
        var art = context.Art;
        var disc = Ui.Node("Avatar", parent, new Vector2(92, 92), position).SceneObject.AddComponent<UIRoundedImage>()!;
        disc.Sprite = art["white"];
        disc.Color = new Color(0.55f, 0.78f, 0.6f, 1f);
        disc.RaycastTarget = false;
        // The clip type is written through the serialized field, looked up by name; First throws
        // if UIRoundedImage has no field called m_clipType.
        Engine.SerializedFields.Of(typeof(UIRoundedImage)).First(f => f.Name == "m_clipType").SetValue(disc, UIRoundedImage.ClipType.Rounded);
        // Writing the field directly tells the image nothing, so it is marked dirty by hand to be
        // rebuilt with the new clip type.
        disc.SetAllDirty();
        var gradient = disc.SceneObject.AddComponent<UIGradient>()!;
        gradient.TopColor = new Color32(180, 235, 190, 255);
        gradient.BottomColor = new Color32(90, 170, 120, 255);
        best = Ui.Image(disc.Transform, "Best", art["white"], new Vector2(76, 76), Vector2.Zero, Color.White);
        best.PreserveAspect = true;
    }

    /// <summary>
    /// Created by Avatar in the constructor; its picture is chosen in Relabel.
    /// </summary>
    private Image? best;

    /// <summary>The drop-down writes its captions into plain labels; they take the game font like every other label.</summary>
    private static Text PlainLabel(Transform parent, string name, Vector2 position, int size)
    {
        var text = Ui.Node(name, parent, new Vector2(320, 60), position).SceneObject.AddComponent<Text>()!;
        text.Font = GameFont.Get();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Ink;
        text.RaycastTarget = false;
        return text;
    }

    private GDropDown BuildDropDown(Transform parent, Vector2 position, Action<string> changeLanguage)
    {
        var art = context.Art;
        var root = Ui.Node("Language", parent, new Vector2(420, 72), position);
        // The root stays inactive while its parts are put together and is switched on at the end,
        // so the components start with their references, options and selection already set.
        root.SceneObject.SetActive(false);
        var caption = Ui.Image(root, "Caption", art["pill"], new Vector2(420, 72), Vector2.Zero, Color.White, raycast: true);
        var toggle = caption.SceneObject.AddComponent<Toggle>()!;
        toggle.TargetGraphic = caption;
        var text = PlainLabel(caption.Transform, "Label", new Vector2(-20, 0), 32);
        var arrow = Ui.Image(caption.Transform, "Arrow", art["power"], new Vector2(1, 1), new Vector2(170, 0), Color.White);
        arrow.SceneObject.SetActive(false);
        var flag = Ui.Image(caption.Transform, "Flag", art["diamond"], new Vector2(36, 36), new Vector2(172, 0), new Color(0.4f, 0.35f, 0.3f, 1f));

        // The offset puts the list just below the caption: half the caption (36) plus half the
        // list (114) plus a gap of 6 is 156.
        var viewObject = Ui.Node("Options", root, new Vector2(420, 228), new Vector2(0, -156));
        var viewport = Ui.Image(viewObject, "Viewport", art["panel"], new Vector2(420, 228), Vector2.Zero, new Color(1f, 0.99f, 0.95f, 1f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Ui.Node("Content", viewport.RectTransform, new Vector2(420, 228), Vector2.Zero);
        var item = Ui.Image(viewObject, "Item", art["cell"], new Vector2(400, 68), Vector2.Zero, new Color(0.97f, 0.93f, 0.84f, 1f), raycast: true);
        item.SceneObject.AddComponent<Button>()!.TargetGraphic = item;
        PlainLabel(item.Transform, "title", new Vector2(-10, 0), 30);
        Ui.Image(item.Transform, "selected", art["ring"], new Vector2(34, 34), new Vector2(170, 0), new Color(0.3f, 0.7f, 0.35f, 1f));
        var list = viewObject.SceneObject.AddComponent<ScrollView>()!;
        list.content = content;
        list.template = item.RectTransform;
        list.space = new Vector2(0, 6);
        // The sizes fit together: three rows of 68, two spaces of 6 and the margins of 6 above and
        // below make the 228 of the viewport, and 400 plus 10 on each side its width of 420.
        // Further rows are clipped by the RectMask.
        list.margin = new RectOffset(10, 10, 6, 6);

        var dropDown = root.SceneObject.AddComponent<GDropDown>()!;
        dropDown.CaptionToggle = toggle;
        dropDown.CaptionText = text;
        dropDown.Flag = flag.Transform;
        dropDown.ScrollView = list;
        // Options are added in the order of GameScreen.Languages, so an option's index is also the
        // index of its language code, which the handler below relies on.
        dropDown.AddOptions(GameScreen.Languages.Select(l => context.Texts.Get("lang_" + l)).ToArray());
        // IndexOf gives -1 for a language that is not in the list; Max turns that into the first
        // option.
        dropDown.selectIndex = Math.Max(0, Array.IndexOf(GameScreen.Languages, context.Texts.Language));
        dropDown.OnValueChanged = index =>
        {
            // The cast turns a negative index into a huge one, so a single comparison rejects both
            // ends. Choosing the language already in use does nothing.
            if ((uint)index < (uint)GameScreen.Languages.Length && GameScreen.Languages[index] != context.Texts.Language)
            {
                changeLanguage(GameScreen.Languages[index]);
            }
        };
        root.SceneObject.SetActive(true);
        return dropDown;
    }
}
