using MyGame;

namespace MergeGame.Rules;

/// <summary>
/// Power that refills by one every <see cref="Constant.POWER_CD_NUM"/> seconds up to <see cref="Constant.MAX_POWER_NUM"/>.
/// <see cref="Stamp"/> is the moment the running countdown started; keeping it (rather than a remaining time)
/// lets a restart count the time the game was closed.
/// </summary>
public sealed class PowerMeter
{
    public const int Max = Constant.MAX_POWER_NUM;
    public const int Cooldown = Constant.POWER_CD_NUM;

    public PowerMeter(int current, long stamp)
    {
        Current = Math.Max(0, current);
        Stamp = stamp;
    }

    public int Current { get; private set; }

    public long Stamp { get; private set; }

    /// <summary>Adds the power earned up to <paramref name="now"/>; a clock that went back earns nothing and restarts the countdown.</summary>
    public bool Refill(long now)
    {
        if (now < Stamp)
        {
            Stamp = now;
            return false;
        }

        // A full meter has no countdown (the first spend starts one), so its stamp stays: moving it every second
        // would make an untouched game differ from its last save without anything to save.
        if (Current >= Max)
        {
            return false;
        }

        var earned = (now - Stamp) / Cooldown;
        if (earned == 0)
        {
            return false;
        }

        Current = (int)Math.Min(Max, Current + earned);
        Stamp = Current >= Max ? now : Stamp + (earned * Cooldown);
        return true;
    }

    /// <summary>Spends one power; false (and nothing spent) when there is none.</summary>
    public bool Spend(long now)
    {
        Refill(now);
        if (Current == 0)
        {
            return false;
        }

        if (Current >= Max)
        {
            // The countdown only runs below the top, so it starts with this spend.
            Stamp = now;
        }

        Current--;
        return true;
    }

    /// <summary>Adds bought or rewarded power; it may go above the refill limit.</summary>
    public void Add(int amount, long now)
    {
        Refill(now);
        Current += amount;
    }

    /// <summary>Seconds until the next point, 0 when full.</summary>
    public int SecondsToNext(long now) => Current >= Max ? 0 : (int)Math.Clamp(Cooldown - (now - Stamp), 0, Cooldown);
}
