/*
 * Shows the offers in a ScrollView that takes its rows from one template and has Render fill them.
 * A row is reused for different offers, so its button does not remember an offer: it reads the
 * index from the row's OfferSlot when pressed, and Press hands that offer to the buy callback. The
 * panel itself changes no balance; Refresh has to be called after a change of level for the locks
 * of an open shop to follow.
 */
using MyGame;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using MergeGame.Rules;

namespace MergeGame.Screens;

/// <summary>
/// The shop: offers on the kit's recycling list, each with its picture, name and price button. Offers above
/// the player's level are grayed; payment offers show a money price and go through the device's store.
/// </summary>
public sealed class ShopPanel
{
    private static readonly Color Ink = new(0.3f, 0.2f, 0.12f, 1f);
    private readonly GameContext context;
    private readonly IReadOnlyList<ShopOffer> offers;
    private readonly Action<ShopOffer> buy;
    private readonly Overlay overlay;
    private readonly RichText closeLabel;
    /// <summary>
    /// Rows whose button already has its click listener. Render sees the same row many times, and
    /// adding a listener each time would make one tap buy repeatedly.
    /// </summary>
    private readonly HashSet<RectTransform> wired = new();

    public ShopPanel(GameContext context, Transform parent, IReadOnlyList<ShopOffer> offers, Action<ShopOffer> buy)
    {
        this.context = context;
        this.offers = offers;
        this.buy = buy;
        var art = context.Art;
        overlay = new Overlay(parent, "Shop", art, new Vector2(660, 1200), new Vector2(0, 10));
        var card = overlay.Card;

        var viewObject = Ui.Node("Offers", card, new Vector2(620, 900), new Vector2(0, 0));
        var viewport = Ui.Image(viewObject, "Viewport", art["cell"], new Vector2(620, 900), Vector2.Zero, new Color(0.93f, 0.86f, 0.72f, 1f), raycast: true);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Ui.Node("Content", viewport.RectTransform, new Vector2(620, 900), Vector2.Zero);
        var template = BuildTemplate(viewObject);
        View = viewObject.SceneObject.AddComponent<ScrollView>()!;
        View.content = content;
        View.template = template;
        View.space = new Vector2(0, 12);
        View.margin = new RectOffset(10, 10, 12, 12);
        View.onItemRender.AddListener(Render);
        // Set last, because the list needs the template, the spacing and the render listener to
        // lay out and fill its rows.
        View.numItems = (uint)offers.Count;

        closeLabel = overlay.CloseButton(art, new Vector2(0, -530), Close);
    }

    public ScrollView View { get; }

    public bool IsOpen => overlay.IsOpen;

    public IReadOnlyList<ShopOffer> Offers => offers;

    public void Open()
    {
        overlay.Open();
        // Refresh skips a closed panel, so whatever changed in the meantime is drawn here.
        View.RefreshList();
    }

    public void Close() => overlay.Close();

    /// <summary>Presses the price button of offer <paramref name="index"/>, as a player's tap does.</summary>
    public void Press(int index) => buy(offers[index]);

    public void Refresh()
    {
        if (IsOpen)
        {
            View.RefreshList();
        }
    }

    public void Relabel()
    {
        overlay.Title.Content = context.Texts.Get("shop");
        closeLabel.Content = context.Texts.Get("close");
        // The texts inside the rows are written by Render, so a new language reaches them only
        // through a redraw.
        Refresh();
    }

    /// <summary>
    /// Power, coins and diamonds put the amount into their text; any other kind is a board item,
    /// named by its chain and level without the amount.
    /// </summary>
    public static string Title(GameTexts texts, ShopOffer offer) => offer.Gives switch
    {
        Constant.RewardType.POWER => texts.Format("offer_power", offer.Amount),
        Constant.RewardType.COIN => texts.Format("offer_coins", offer.Amount),
        Constant.RewardType.DIAMOND => texts.Format("offer_diamonds", offer.Amount),
        _ => texts.ItemName(new Item(offer.Chain, offer.Level)),
    };

    /// <summary>
    /// Builds the row that the list repeats. Render finds the parts by the names given here (Icon,
    /// Name, Price, Currency, Cost), so a name changed in one place only ends in a null reference
    /// there.
    /// </summary>
    private RectTransform BuildTemplate(Transform parent)
    {
        var art = context.Art;
        var item = Ui.Image(parent, "Offer", art["panel"], new Vector2(600, 140), Vector2.Zero, Color.White);
        var icon = Ui.Image(item.Transform, "Icon", art["white"], new Vector2(110, 110), new Vector2(-225, 0), Color.White);
        icon.PreserveAspect = true;
        Ui.Label(item.Transform, "Name", new Vector2(250, 100), new Vector2(-30, 0), 30, Ink, TextAnchor.MiddleLeft).EnableWordWrapping = true;
        // The action is empty because the template stands for no offer; Render adds the real
        // listener to each row.
        var price = Ui.Button(item.Transform, "Price", art, new Vector2(180, 84), new Vector2(195, 0), new Color(0.3f, 0.72f, 0.35f, 1f), () => { });
        GrayLook.AddTo(price.SceneObject);
        Ui.Image(price.Transform, "Currency", art["coin"], new Vector2(46, 46), new Vector2(-55, 2), Color.White);
        Ui.Label(price.Transform, "Cost", new Vector2(120, 60), new Vector2(20, 2), 28, Color.White);
        return item.RectTransform;
    }

    private void Render(int index, RectTransform item)
    {
        // The cast also rejects negative indexes, so a row outside the offers is left as it is.
        if ((uint)index >= (uint)offers.Count)
        {
            return;
        }

        var offer = offers[index];
        var texts = context.Texts;
        var art = context.Art;
        item.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite = offer.Gives switch
        {
            Constant.RewardType.POWER => art["power"],
            Constant.RewardType.COIN => art["coin"],
            Constant.RewardType.DIAMOND => art["diamond"],
            _ => art.For(new Item(offer.Chain, offer.Level)),
        };
        item.Find("Name")!.SceneObject.GetComponent<RichText>()!.Content = Title(texts, offer);
        var price = item.Find("Price")!;
        var currency = price.Find("Currency")!.SceneObject;
        // A money price carries its own text and has no currency picture. The picture is switched
        // on again for the other prices, as the row may have shown a money offer before.
        currency.SetActive(offer.Price != ShopOffer.Currency.Money);
        if (offer.Price != ShopOffer.Currency.Money)
        {
            currency.GetComponent<Image>()!.Sprite = art[offer.Price == ShopOffer.Currency.Coins ? "coin" : "diamond"];
        }

        var locked = context.Game.Level < offer.UnlockLevel;
        var cost = price.Find("Cost")!.SceneObject.GetComponent<RichText>()!;
        // A locked offer shows the level it needs in place of its price. Money costs are in
        // hundredths, so 499 becomes "4.99"; the invariant culture keeps the decimal point the
        // same on every device.
        cost.Content = locked ? texts.Format("level", offer.UnlockLevel)
            : offer.Price == ShopOffer.Currency.Money ? texts.Format("price_money", (offer.Cost / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
            : Numbers.Text(offer.Cost);
        // The cost sits 20 to the right to make room for the currency picture; money prices and
        // level captions are centered.
        cost.RectTransform.AnchoredPosition = new Vector2(offer.Price == ShopOffer.Currency.Money || locked ? 0 : 20, 2);
        GrayLook.Set(price.SceneObject.GetComponent<UIGrayGroup>()!, !locked);
        var button = price.SceneObject.GetComponent<Button>()!;
        button.Interactable = !locked;
        // Added on the row's first render and reused later, so the listener below keeps pointing
        // at the component whose index is updated.
        var slot = price.SceneObject.GetComponent<OfferSlot>() ?? price.SceneObject.AddComponent<OfferSlot>()!;
        slot.index = index;
        if (wired.Add(item))
        {
            // Captures the slot rather than the index: a row wired while showing offer 0 and later
            // reused for offer 7 buys offer 7.
            button.OnClick.AddListener(() => Press(slot.index));
        }
    }
}
