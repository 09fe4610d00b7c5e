/*
 * Gathers fixed numbers and numeric codes, with no behaviour beyond working out the board's cell
 * size when the type is initialized. The const and enum values are compiled into the assemblies
 * that use them, so changing one requires rebuilding those assemblies too. Each enum has its own
 * numbering, so a number means nothing without its enum: power is 10215 in ItemID, 3 in
 * StoreGiftType and 1 in RewardType.
 */
namespace MyGame;

/// <summary>Game constants and enumerations shared with the hot-update code.</summary>
public static class Constant
{
    public const int DESIGN_SCREEN_WIDTH = 720;
    public const int DESIGN_SCREEN_HEIGHT = 1560;
    public const int BOARD_ROW = 9;
    public const int BOARD_COL = 7;
    public const int BOARD_WIDHT = 700;
    public const int BOARD_HEIGHT = 900;
    public const int TASK_COMPLETED = 1;
    public const int TASK_FINISH = 2;
    public const int TASK_FLY = 3;
    public const int AD_COST_TIME = 1800;
    public const int MAX_POWER_NUM = 100;
    public const int POWER_CD_NUM = 120;
    public const int BUILD_OBJECT_MAX_NUM = 5;
    public const int MAX_SALE_AREA_NUM = 6;
    public const int MAX_ACTIVITY_BTN_NUM = 5;
    public const int MAX_UNLIMITED_GIFT_NUM = 6;
    public const int MAX_PIGGY_BANK_LEVEL = 7;
    public const int UNLIMITED_GIFT_UNLOCK_LEVEL = 5;

    /// <summary>Version tag of the resource package manager the packages were built for.</summary>
    public const string PACKAGE_MANAGER_VERSION = "2023-09-12-1008";

    /// <summary>
    /// Integer division drops any remainder: 700 / 7 gives exactly 100, but 8 columns would give 87
    /// and leave 4 units uncovered.
    /// </summary>
    public static readonly int BOARD_CELL_WIDTH = BOARD_WIDHT / BOARD_COL;
    /// <summary>
    /// 900 / 9 gives 100, so cells are square; changing one board dimension or count alone breaks
    /// that.
    /// </summary>
    public static readonly int BOARD_CELL_HEIGHT = BOARD_HEIGHT / BOARD_ROW;

    public enum ItemState
    {
        Normal = 0,
        Invisible = 1,
        Sealed = 2,
        Selected = 3,
        Dragging = 4,
        AniLock = 5,
    }

    public enum ItemID
    {
        Power = 10215,
        Magic = 10225,
        Diamond = 10220,
        Exp = 20001,
    }

    /// <summary>
    /// Numbers 3 to 5 have no name here, and neither does 0, so an unset value matches no member.
    /// </summary>
    public enum StoreType
    {
        TimeLimitedGift = 1,
        ClearanceGift = 2,
        DiamondGift = 6,
    }

    public enum StoreRefreshType
    {
        NoRrefresh = 0,
        DailyRefreshPassive = 1,
        DailyRefreshInitiative = 2,
    }

    public enum StoreMoneyType
    {
        DiamondBuy = 2,
        Free = 3,
        RMB = 5,
        AD = 6,
    }

    public enum StoreGiftType
    {
        AnimalHelp = 1,
        Help = 2,
        Power = 3,
        WeekLimit = 4,
    }

    public enum PayType
    {
        SHOP = 0,
        HOT_SELL = 1,
        GIFT = 2,
        LITTLE_SHOPE = 3,
        PIGGY_BANK = 4,
        COMMON = 5,
        NEW_PLAYER_GIFT = 6,
    }

    /// <summary>
    /// COIN is 0, so a field never assigned reads as a coin reward rather than as no reward.
    /// </summary>
    public enum RewardType
    {
        COIN = 0,
        POWER = 1,
        DIAMOND = 2,
        MERGE_ITEM = 3,
        HOTSALE_CARD = 4,
        AD_COUPON = 5,
        AVATAR_BOX = 6,
        BUSINESS_CARD = 7,
        NATIONAL_PASS = 8,
        EGG_COIN = 9,
        SCORE = 10,
        ORDER_TICKET = 11,
        COOK = 12,
        STAR = 13,
        LUXURY_BINGO = 14,
        BLESS = 15,
        POLICE_CARD = 16,
        GROWTH_FUND = 17,
        OMNIPOTENT_PUZZLE = 18,
    }

    public enum TaskKind
    {
        Main = 0,
        Smart = 1,
    }

    public enum GiftResetType
    {
        Common = 1,
        Forever = 2,
        EveryDay = 3,
        EveryWeek = 4,
        EveryMonth = 5,
    }

    /// <summary>
    /// None is 0, so an unset trigger names no condition.
    /// </summary>
    public enum GiftBoxTriggerType
    {
        None = 0,
        Level = 1,
        UnlockBuild = 2,
        AllPowerEmpty = 3,
        DayPowerEmpty = 4,
        Seckill = 5,
        OnlineTime = 6,
        WeekPowerEmpty = 7,
    }

    public enum StoreCardInfo
    {
        STORE_CARD_AD = 1,
        STORE_CARD_TRY = 2,
        STORE_CARD_VIP = 3,
        STORE_CARD_WEEK = 4,
    }
}
