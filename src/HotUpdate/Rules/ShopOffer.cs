using MyGame;

namespace MergeGame.Rules;

/// <summary>One offer of the shop: what it costs and what it gives.</summary>
public sealed class ShopOffer
{
    public ShopOffer(string id, Currency price, int cost, Constant.RewardType reward, int amount, string chain = "", int level = 0, int unlockLevel = 1)
    {
        Id = id;
        Price = price;
        Cost = cost;
        Gives = reward;
        Amount = amount;
        Chain = chain;
        Level = level;
        UnlockLevel = unlockLevel;
    }

    public enum Currency
    {
        Coins,
        Diamonds,

        /// <summary>Paid through the store of the device; granted when the payment callback says so.</summary>
        Money,
    }

    public string Id { get; }

    public Currency Price { get; }

    /// <summary>Coins, diamonds, or cents for <see cref="Currency.Money"/>.</summary>
    public int Cost { get; }

    public Constant.RewardType Gives { get; }

    public int Amount { get; }

    public string Chain { get; }

    public int Level { get; }

    /// <summary>Player level from which the offer can be bought; below it the shop shows it grayed.</summary>
    public int UnlockLevel { get; }

    /// <summary>The shop of this build: every chain's third level for coins, power and coins for diamonds, diamonds for money.</summary>
    public static List<ShopOffer> Standard(ChainCatalog catalog)
    {
        var offers = new List<ShopOffer>
        {
            new("power_20", Currency.Diamonds, 5, Constant.RewardType.POWER, 20),
            new("power_100", Currency.Diamonds, 20, Constant.RewardType.POWER, 100, unlockLevel: 3),
            new("coins_200", Currency.Diamonds, 10, Constant.RewardType.COIN, 200),
            new("diamonds_60", Currency.Money, 99, Constant.RewardType.DIAMOND, 60),
            new("diamonds_400", Currency.Money, 499, Constant.RewardType.DIAMOND, 400, unlockLevel: 2),
        };
        foreach (var chain in catalog.Chains)
        {
            offers.Add(new ShopOffer("item_" + chain.id, Currency.Coins, 60 + (chain.unlockLevel * 20), Constant.RewardType.MERGE_ITEM, 1, chain.id, Math.Min(3, chain.levels), chain.unlockLevel));
        }

        return offers;
    }
}
