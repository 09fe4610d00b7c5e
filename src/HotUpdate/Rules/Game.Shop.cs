using MyGame;
namespace MergeGame.Rules;

public sealed partial class Game
{
    /// <summary>
    /// Buys <paramref name="offer"/> with coins or diamonds, or starts its payment. Gives "" when bought,
    /// "payment:{order}" when the device's store must be asked first, or why not ("locked", "not_enough", "board_full").
    /// </summary>
    public string Buy(ShopOffer offer)
    {
        if (Level < offer.UnlockLevel)
        {
            return "locked";
        }

        if (offer.Gives == Constant.RewardType.MERGE_ITEM && Board.IsFull)
        {
            return "board_full";
        }

        switch (offer.Price)
        {
            case ShopOffer.Currency.Money:
                var order = offer.Id + ":" + Moves + ":" + PendingPayments.Count;
                PendingPayments.Add(order);
                Changed?.Invoke();
                return "payment:" + order;
            case ShopOffer.Currency.Coins when Coins < offer.Cost:
            case ShopOffer.Currency.Diamonds when Diamonds < offer.Cost:
                return "not_enough";
            case ShopOffer.Currency.Coins:
                Coins -= offer.Cost;
                break;
            default:
                Diamonds -= offer.Cost;
                break;
        }

        Grant(offer);
        return "";
    }

    /// <summary>The store's answer to a payment: a paid order gives its offer once; an unknown or repeated order gives nothing.</summary>
    public bool CompletePayment(string order, bool paid, IReadOnlyList<ShopOffer> offers)
    {
        if (!PendingPayments.Remove(order))
        {
            return false;
        }

        var id = order.Split(':')[0];
        var offer = offers.FirstOrDefault(o => o.Id == id);
        if (!paid || offer is null)
        {
            Changed?.Invoke();
            return false;
        }

        Grant(offer);
        return true;
    }

    private void Grant(ShopOffer offer)
    {
        switch (offer.Gives)
        {
            case Constant.RewardType.POWER:
                Power.Add(offer.Amount, Clock.NowSeconds);
                break;
            case Constant.RewardType.COIN:
                Coins += offer.Amount;
                break;
            case Constant.RewardType.DIAMOND:
                Diamonds += offer.Amount;
                break;
            case Constant.RewardType.MERGE_ITEM:
                var cell = Board.NearestEmpty(Board.Cell(Board.Rows / 2, Board.Cols / 2));
                if (cell >= 0)
                {
                    Board[cell] = new Item(offer.Chain, offer.Level);
                }

                break;
        }

        Bought.Add(offer.Id);
        Touch();
    }
}
